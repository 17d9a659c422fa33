namespace Pipewright.Engine;

/// <summary>
/// The world's log. Lines go to every attached sink; tests attach a <see cref="LogCapture"/>.
/// Writing is thread-safe because the save store's worker logs from a pool thread.
/// </summary>
public sealed class Log
{
    readonly object _gate = new();
    readonly List<Action<LogLine>> _sinks = new();

    /// <summary>The file the program writes this log to, when it has one; messages that send the player to the log name it.</summary>
    public string? FilePath { get; set; }

    /// <summary>"see the log", naming the log file when there is one.</summary>
    public string SeeTheLog => FilePath == null ? "see the log" : $"see the log, {FilePath}";

    /// <summary>Writes lines to standard output when set (headless runs with <c>--log</c>).</summary>
    public bool EchoToConsole { get; set; }

    public void Info(string text) => Write(LogLevel.Info, text);
    public void Warning(string text) => Write(LogLevel.Warning, text);
    public void Error(string text) => Write(LogLevel.Error, text);

    /// <summary>Logs an exception as an error whose text carries the stack trace.</summary>
    public void Exception(Exception exception) => Write(LogLevel.Error, exception.ToString());

    public void Write(LogLevel level, string text)
    {
        var line = new LogLine(level, text);
        Action<LogLine>[] sinks;
        lock (_gate)
        {
            sinks = _sinks.Count == 0 ? Array.Empty<Action<LogLine>>() : _sinks.ToArray();
            if (EchoToConsole) Console.Out.WriteLine(line.ToString());
        }
        foreach (var sink in sinks) sink(line);
    }

    public void AddSink(Action<LogLine> sink) { lock (_gate) _sinks.Add(sink); }
    public void RemoveSink(Action<LogLine> sink) { lock (_gate) _sinks.Remove(sink); }

    /// <summary>Starts recording every line written from now on.</summary>
    public LogCapture Capture() => new(this);
}
