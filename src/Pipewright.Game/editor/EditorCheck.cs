using System.Globalization;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Editor;

/// <summary>What Check found on a board: whether it can be won, why not in one line, and the best way and its difficulty.</summary>
/// <param name="Winnable">The solver found a way to win within the supply.</param>
/// <param name="Line">One line for the player: the verdict and, for a win, pieces, turns and difficulty.</param>
/// <param name="Best">The best way (fewest pieces, then fewest turns), when winnable.</param>
/// <param name="Difficulty">The difficulty figure the shipped levels use, when it could be measured.</param>
/// <param name="States">Board states the solver visited.</param>
public sealed record CheckResult(bool Winnable, string Line, IReadOnlyList<Move>? Best, Difficulty? Difficulty, long States)
{
    /// <summary>The best way as the editor shows it: "pick 1 turn 3, pick 3 turn 0, ...".</summary>
    public string BestText => Best == null ? "" : string.Join(", ", Best);
}

/// <summary>
/// Check: the solver on a board made in the editor, run off the frame with a spinner. A first pass
/// within a tight bound (<see cref="Limits"/>) answers almost every board at once; a board it cannot
/// settle (too open to search, or to rate) is searched again within the level tools' own bound
/// (<see cref="DeepLimits"/>), so a board as open as a shipped level is proven and rated too, a few
/// seconds later at worst. Only a board past that ends "the solver gave up after N states"
/// (bench/README.md has the figures of both passes).
/// The pieces are the map's own, turning clockwise from their drawn openings, as
/// <see cref="LevelPieces.FromMap"/> models them; whether a board can be won does not depend on how
/// the supply pieces first stand, since every turn of each piece is tried.
/// </summary>
public static class EditorCheck
{
    /// <summary>The search's bound in the editor.</summary>
    public static SolverLimits Limits { get; } = new() { MaxStates = 15_000, MaxMemoryBytes = 64L << 20, ProgressEvery = 0 };

    /// <summary>
    /// States each of the difficulty measure's graphs may hold before the figure is left out: it
    /// builds one graph for every way the three supply pieces can arrive turned, 64 in all, so this
    /// bounds a sixty-fourth of its work.
    /// </summary>
    public const int MaxDifficultyStates = 400;

    /// <summary>The second pass's search bound, for a board the first pass could not settle.</summary>
    public static SolverLimits DeepLimits { get; } = new() { MaxStates = 500_000, MaxMemoryBytes = 256L << 20, ProgressEvery = 0 };

    /// <summary>The second pass's bound on each of the difficulty measure's graphs.</summary>
    public const int DeepDifficultyStates = 2_000;

    /// <summary>Checks <paramref name="map"/>: the quick pass, then the deep one where the quick pass could not settle it.</summary>
    public static CheckResult Run(BoardMap map)
    {
        var quick = Run(map, Limits, MaxDifficultyStates);
        bool settled = quick.Winnable ? quick.Difficulty != null : !quick.Line.StartsWith(GaveUp, StringComparison.Ordinal);
        return settled ? quick : Run(map, DeepLimits, DeepDifficultyStates);
    }

    const string GaveUp = "Not proven";

    /// <summary>Checks <paramref name="map"/> within the given bounds alone.</summary>
    public static CheckResult Run(BoardMap map, SolverLimits limits, int difficultyStates = MaxDifficultyStates)
    {
        var pieces = LevelPieces.FromMap(map);
        var start = new BoardSimulation(map, pieces);
        if (new RouteBound(map).Pieces(start) == RouteBound.Unreachable)
            return new CheckResult(false, "Not winnable: no route from the tap to the drain.", null, null, 0);

        long states = 0;
        IReadOnlyList<Move>? best;
        try { best = Solver.Solve(map, pieces, limits, n => states = n); }
        catch (SolverGaveUpException e)
        {
            return new CheckResult(false, $"{GaveUp}: the solver gave up after {e.States.ToString("N0", CultureInfo.InvariantCulture)} states.", null, null, e.States);
        }
        if (best == null)
        {
            int supply = map.Supply.Sum(s => s.Count);
            return new CheckResult(false, RunsOut(map, limits)
                ? $"Not winnable: the supply runs out after {supply} pieces."
                : "Not winnable: every way from the tap loses before the drain.", null, null, states);
        }

        Difficulty? difficulty = null;
        // The measure walks the whole tree of choices; on a board too open for its bound the figure is left out.
        try { difficulty = Difficulty.Measure(map, pieces, best, difficultyStates); }
        catch (InvalidOperationException) { }
        int turns = best.Sum(m => m.Turns);
        var line = $"Winnable: {Count(best.Count, "piece")} and {Count(turns, "turn")}";
        line += difficulty != null
            ? string.Create(CultureInfo.InvariantCulture, $"; W {difficulty.WinChance:0.00}, difficulty {difficulty.Score:0.0}.")
            : "; too open to rate its difficulty.";
        return new CheckResult(true, line, best, difficulty, states);
    }

    static string Count(int n, string word) => n == 1 ? $"1 {word}" : $"{n} {word}s";

    // Whether more of the same pieces would win: then the supply, not the board, is what fails.
    static bool RunsOut(BoardMap map, SolverLimits limits)
    {
        int places = 0;
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map[r, c].Kind == CellKind.Place) places++;
        var more = map.Supply.Select(s => s with { Count = Math.Max(s.Count, places) }).ToArray();
        if (more.SequenceEqual(map.Supply)) return false;
        var generous = new BoardMap(map.File, map.Title, map.Cells, more, map.Tutorial);
        try { return Solver.Solve(generous, LevelPieces.FromMap(generous), limits with { MaxStates = limits.MaxStates / 2 }) != null; }
        catch (SolverGaveUpException) { return false; }
    }
}
