using System.Globalization;
using Pipewright.Engine;

namespace Pipewright.Logging;

/// <summary>
/// The run's log file: every log line with its time, written as it comes and flushed, so a crash or a
/// killed process still leaves what led up to it. One file a run in <see cref="DefaultFolder"/>, named
/// by the start time; the newest <see cref="KeptRuns"/> are kept and older ones deleted at start-up.
/// A folder that cannot be made or written is one warning and the run goes on without a file: a game
/// that cannot write its log must still play.
/// </summary>
public sealed class LogFile : IDisposable
{
    /// <summary>How many runs' logs are kept, this one included.</summary>
    public const int KeptRuns = 5;

    /// <summary>Environment variable that names the state folder on Linux (the log lives under it).</summary>
    public const string StateVariable = "XDG_STATE_HOME";

    const string Prefix = "pipewright-";
    const string Extension = ".log";

    readonly object _gate = new();
    readonly StreamWriter _writer;
    readonly Log _log;
    bool _broken;

    LogFile(string path, StreamWriter writer, Log log)
    {
        Path = path;
        _writer = writer;
        _log = log;
        log.AddSink(Write);
    }

    /// <summary>The file this run writes.</summary>
    public string Path { get; }

    /// <summary>
    /// Where the logs go: <c>$XDG_STATE_HOME/Pipewright/log</c> (default <c>~/.local/state</c>) on Linux,
    /// <c>~/Library/Logs/Pipewright</c> on macOS, <c>%LOCALAPPDATA%\Pipewright\log</c> on Windows.
    /// </summary>
    public static string DefaultFolder => FolderFor(
        Environment.GetEnvironmentVariable(StateVariable),
        Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify));

    /// <summary>The log folder for a value of <see cref="StateVariable"/> (null when unset) and a home folder.</summary>
    public static string FolderFor(string? state, string home)
    {
        if (OperatingSystem.IsWindows())
            return System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Pipewright", "log");
        if (OperatingSystem.IsMacOS())
            return System.IO.Path.Combine(home, "Library", "Logs", "Pipewright");
        // The base directory rules: a relative value is invalid and is ignored.
        if (string.IsNullOrEmpty(state) || !System.IO.Path.IsPathRooted(state)) state = System.IO.Path.Combine(home, ".local", "state");
        return System.IO.Path.Combine(state, "Pipewright", "log");
    }

    /// <summary>
    /// Opens a new log file in <paramref name="folder"/> for <paramref name="log"/>'s lines and trims the
    /// folder to the newest <see cref="KeptRuns"/>. Null, with the reason in <paramref name="problem"/>,
    /// when the folder cannot be made or the file cannot be created.
    /// </summary>
    public static LogFile? Open(string folder, Log log, DateTime now, out string? problem)
    {
        problem = null;
        try
        {
            Directory.CreateDirectory(folder);
            string stamp = now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
            var (path, stream) = CreateNew(folder, $"{Prefix}{stamp}-{Environment.ProcessId}");
            var writer = new StreamWriter(stream) { AutoFlush = true };
            Trim(folder, keep: path);
            return new LogFile(path, writer, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            problem = $"cannot write the log in {folder}: {e.Message}";
            return null;
        }
    }

    // Two runs in one process and one second (tests, a quick restart) would share a name: number the later ones.
    static (string, FileStream) CreateNew(string folder, string name)
    {
        for (int n = 1; ; n++)
        {
            string path = System.IO.Path.Combine(folder, (n == 1 ? name : $"{name}-{n}") + Extension);
            try { return (path, new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.Read)); }
            catch (IOException) when (n < 100 && File.Exists(path)) { }
        }
    }

    /// <summary>Deletes all but the newest <see cref="KeptRuns"/> logs of the folder; <paramref name="keep"/> is never deleted.</summary>
    static void Trim(string folder, string keep)
    {
        // Names sort by their start time; the write time breaks ties of two runs in one second.
        var old = new DirectoryInfo(folder).GetFiles($"{Prefix}*{Extension}")
            .Where(f => f.FullName != System.IO.Path.GetFullPath(keep))
            .OrderByDescending(f => f.Name, StringComparer.Ordinal)
            .ThenByDescending(f => f.LastWriteTimeUtc)
            .Skip(KeptRuns - 1);
        foreach (var file in old)
        {
            try { file.Delete(); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { } // another run's open log; next start tries again
        }
    }

    void Write(LogLine line)
    {
        lock (_gate)
        {
            if (_broken) return;
            try
            {
                _writer.Write(DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture));
                _writer.Write(' ');
                _writer.WriteLine(line.ToString());
            }
            catch (Exception e) when (e is IOException or ObjectDisposedException)
            {
                // A full disk mid-run: stop writing rather than fail every line after it.
                _broken = true;
            }
        }
    }

    public void Dispose()
    {
        _log.RemoveSink(Write);
        lock (_gate)
        {
            _broken = true;
            try { _writer.Dispose(); } catch (IOException) { }
        }
    }
}
