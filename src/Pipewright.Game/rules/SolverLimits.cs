namespace Pipewright.Game.Rules;

/// <summary>
/// How far <see cref="Solver"/> may search before it gives up: the board states it visits and the memory
/// its table of states already shown to fail may hold. An open board with many pieces has more states than
/// any machine can visit, so a search without a bound would grow until the process is ended.
/// </summary>
public sealed record SolverLimits
{
    /// <summary>The bound of the level commands: 2 million states (under a minute for a release build), 1 GiB of state table.</summary>
    public static SolverLimits Default { get; } = new();

    /// <summary>Board states visited, over all depths of the search.</summary>
    public long MaxStates { get; init; } = 2_000_000;

    /// <summary>Estimated bytes of the table of states shown to fail (keys and their set entries).</summary>
    public long MaxMemoryBytes { get; init; } = 1L << 30;

    /// <summary>Every how many visited states the progress callback hears the count.</summary>
    public long ProgressEvery { get; init; } = 100_000;
}

/// <summary>The search reached its <see cref="SolverLimits"/> without finding a way or proving there is none.</summary>
public sealed class SolverGaveUpException : Exception
{
    public SolverGaveUpException(long states, string why)
        : base($"gave up after {states:N0} states ({why}); the level may still be winnable") => States = states;

    /// <summary>Board states visited before giving up.</summary>
    public long States { get; }
}
