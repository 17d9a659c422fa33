namespace Pipewright.Engine;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Info, Warning, Error }

/// <summary>One line written to a <see cref="Log"/>.</summary>
public readonly record struct LogLine(LogLevel Level, string Text)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => $"[warning] {Text}",
        LogLevel.Error => $"[error] {Text}",
        _ => $"[info] {Text}",
    };
}
