using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Forwards raylib's own log into an engine <see cref="Log"/>. Raylib's logger is process-wide, so the
/// target is too: the window that is open decides where lines go. Debug and trace lines are dropped.
/// </summary>
public static class RaylibLog
{
    static Log? _target;
    static bool _installed;
    static int _demoted;

    /// <summary>
    /// Runs <paramref name="action"/> with raylib's warnings and errors logged as information: for
    /// probes whose failure the caller reports itself (no audio device is no fault of the player's).
    /// </summary>
    internal static void Demoted(Action action)
    {
        Interlocked.Increment(ref _demoted);
        try { action(); }
        finally { Interlocked.Decrement(ref _demoted); }
    }

    /// <summary>Sends raylib's log lines to <paramref name="log"/> until <see cref="Detach"/>.</summary>
    public static unsafe void Attach(Log log)
    {
        _target = log;
        if (_installed) return;
        _installed = true;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
    }

    public static void Detach(Log log)
    {
        if (_target == log) _target = null;
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    static unsafe void OnLog(int level, sbyte* format, sbyte* args)
    {
        var log = _target;
        if (log == null || level < (int)TraceLogLevel.Info) return;
        string text;
        try { text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args); }
        catch (Exception e) { text = $"(unreadable raylib log line: {e.Message})"; }
        DisplayProbe.Watch(text);
        log.Write(Volatile.Read(ref _demoted) > 0 ? LogLevel.Info : ToLevel(level), "raylib: " + text);
    }

    internal static LogLevel ToLevel(int raylibLevel) => raylibLevel switch
    {
        (int)TraceLogLevel.Warning => LogLevel.Warning,
        >= (int)TraceLogLevel.Error => LogLevel.Error,
        _ => LogLevel.Info,
    };
}
