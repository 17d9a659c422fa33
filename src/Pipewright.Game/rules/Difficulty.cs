using System.Globalization;

namespace Pipewright.Game.Rules;

/// <summary>
/// How hard a level is, read off the whole tree of the player's choices (content/levels/README.md,
/// "Difficulty", defines the score and the curve the levels follow).
/// </summary>
/// <param name="Pieces">Pieces in the best solution.</param>
/// <param name="Turns">Quarter turns in the best solution.</param>
/// <param name="States">Board states a player can reach without losing.</param>
/// <param name="Decoys">Places a piece can reach without losing at once that the best solution leaves empty.</param>
/// <param name="ForcedRatio">Share of the best solution's steps at which only one choice keeps the level winnable.</param>
public sealed record Difficulty(int Pieces, int Turns, int States, int Decoys, double ForcedRatio)
{
    /// <summary>
    /// The score: every piece and every two turns add one, every decoy place one, the log of the
    /// choice tree's size one a factor of ten, and a level where no step is forced two more.
    /// </summary>
    public double Score =>
        Math.Round(Pieces + Turns / 2.0 + Decoys + Math.Log10(Math.Max(1, States)) + 2 * (1 - ForcedRatio), 1);

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{Pieces} pieces, {Turns} turns, {States} states, {Decoys} decoys, {ForcedRatio:0.00} forced, difficulty {Score:0.0}");

    /// <summary>States the measure explores before it gives up (a level that big is no puzzle for a phone-sized board).</summary>
    public const int MaxStates = 500_000;

    /// <summary>Measures a level whose best solution is <paramref name="best"/>. Throws <see cref="InvalidOperationException"/> past <see cref="MaxStates"/>.</summary>
    public static Difficulty Measure(BoardMap map, LevelPieces pieces, IReadOnlyList<Move> best)
    {
        var tree = new ChoiceTree(map);
        var state = new BoardSimulation(map, pieces);
        tree.Winnable(state);
        int forced = 0;
        foreach (var move in best)
        {
            if (tree.GoodChoices(state) == 1) forced++;
            state = state.Clone();
            Solver.Apply(state, move);
        }
        int decoys = tree.Reached.Count(cell => !state.HasPiece(cell.Row, cell.Column));
        return new Difficulty(best.Count, best.Sum(m => m.Turns), tree.States, decoys, best.Count == 0 ? 1 : (double)forced / best.Count);
    }

    // Every state reachable without a loss, with whether a win can still be reached from it.
    sealed class ChoiceTree(BoardMap map)
    {
        readonly Dictionary<string, bool> _winnable = new(StringComparer.Ordinal);

        public HashSet<(int Row, int Column)> Reached { get; } = new();
        public int States => _winnable.Count;

        public bool Winnable(BoardSimulation state)
        {
            if (state.Won) return true;
            var key = state.Key();
            if (_winnable.TryGetValue(key, out bool known)) return known;
            if (_winnable.Count >= MaxStates) throw new InvalidOperationException($"the difficulty measure gave up after {MaxStates} states");
            _winnable[key] = false; // a state on its own path cannot help itself
            bool any = false;
            foreach (var next in Choices(state))
                any |= Winnable(next);
            _winnable[key] = any;
            return any;
        }

        public int GoodChoices(BoardSimulation state) =>
            Choices(state).Where(n => n.Won || Winnable(n)).Select(n => n.Key()).Distinct().Count();

        IEnumerable<BoardSimulation> Choices(BoardSimulation state)
        {
            for (int slot = 0; slot < 3; slot++)
            {
                if (!state.CanPick(slot)) continue;
                for (int turns = 0; turns <= 3; turns++)
                {
                    var next = state.Clone();
                    if (!Solver.Apply(next, new Move(slot, turns)) || next.Lost) continue;
                    for (int r = 0; r < map.Rows; r++)
                        for (int c = 0; c < map.Columns; c++)
                            if (map[r, c].Kind == CellKind.Place && next.HasPiece(r, c)) Reached.Add((r, c));
                    yield return next;
                }
            }
        }
    }
}
