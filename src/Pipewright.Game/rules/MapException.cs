namespace Pipewright.Game.Rules;

/// <summary>A board map that cannot be read: where (file, line and column, both from 1) and what was expected.</summary>
public sealed class MapException(string file, int line, int column, string problem)
    : Exception($"{file}:{line}:{column}: {problem}")
{
    public string File { get; } = file;
    public int Line { get; } = line;
    public int Column { get; } = column;
    public string Problem { get; } = problem;
}
