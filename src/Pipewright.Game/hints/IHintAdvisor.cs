using Pipewright.Engine;

namespace Pipewright.Game.Hints;

/// <summary>What a hint tells the player to do next.</summary>
public enum HintAction
{
    /// <summary>Tap supply piece <see cref="HintAnswer.Slot"/>.</summary>
    Pick,
    /// <summary>Tap the board to turn the newest piece.</summary>
    Turn,
    /// <summary>No win can be reached from the board as it stands.</summary>
    NoWin,
    /// <summary>The advisor cannot tell (no level data, or the board is not one it can follow).</summary>
    Unknown,
}

/// <summary>One hint: the next action of a best way to the drain.</summary>
public readonly record struct HintAnswer(HintAction Action, int Slot = -1);

/// <summary>
/// Works out hints for the level that is running. The game asks; the program supplies the
/// implementation as a world service (<see cref="World.SetService{T}"/>), so the game does not
/// depend on how levels are solved.
/// </summary>
public interface IHintAdvisor
{
    /// <summary>The level's supply has spawned and nothing has been picked yet: remember how its pieces stand.</summary>
    void Begin(World world);

    /// <summary>The next action from the board as it stands, after the supply picks <paramref name="picks"/> (0 for place "1") in order.</summary>
    HintAnswer Advise(World world, IReadOnlyList<int> picks);

    /// <summary>
    /// The same answer, worked out off the frame: the board is read now, on the world's thread, and a
    /// search runs elsewhere, so the game keeps drawing while it looks. The task touches no component;
    /// the caller takes its answer on the world's thread. <paramref name="cancel"/> calls the search off.
    /// </summary>
    Task<HintAnswer> AdviseAsync(World world, IReadOnlyList<int> picks, CancellationToken cancel) => Task.FromResult(Advise(world, picks));
}
