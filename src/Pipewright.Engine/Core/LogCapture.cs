/*
 * Registers a sink with the log on construction and answers each query from a fresh copy of the
 * collected lines.
 */
namespace Pipewright.Engine;

/// <summary>Records a log's lines until disposed.</summary>
public sealed class LogCapture : IDisposable
{
    readonly Log _log;
    readonly List<LogLine> _lines = new();
    /// <summary>
    /// Log calls its sinks outside its own lock, so Add can run on several threads at once.
    /// </summary>
    readonly object _gate = new();

    internal LogCapture(Log log)
    {
        _log = log;
        _log.AddSink(Add);
    }

    void Add(LogLine line) { lock (_gate) _lines.Add(line); }

    public IReadOnlyList<LogLine> Lines { get { lock (_gate) return _lines.ToArray(); } }
    public IEnumerable<LogLine> Errors => Lines.Where(l => l.Level == LogLevel.Error);
    public IEnumerable<LogLine> Warnings => Lines.Where(l => l.Level == LogLevel.Warning);
    public bool Contains(LogLevel level, string fragment) => Lines.Any(l => l.Level == level && l.Text.Contains(fragment, StringComparison.Ordinal));
    public void Clear() { lock (_gate) _lines.Clear(); }

    /// <summary>
    /// This new delegate equals the constructor's (same target and method), so the removal finds
    /// it.
    /// </summary>
    public void Dispose() => _log.RemoveSink(Add);
}
