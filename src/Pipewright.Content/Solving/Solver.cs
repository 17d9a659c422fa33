namespace Pipewright.Content;

/// <summary>
/// Searches the player's choices — which supply piece next and how many quarter turns after it lands —
/// for a way to win a level without the board ever declaring a loss: fewest pieces first, then fewest turns.
/// </summary>
public static class Solver
{
    /// <summary>The moves of a shortest win, or null when none exists within the supply.</summary>
    public static IReadOnlyList<Move>? Solve(BoardMap map, LevelPieces pieces)
    {
        int supply = map.Supply.Sum(s => s.Count);
        for (int depth = 1; depth <= supply; depth++)
        {
            // Without a turn budget first: whether this many pieces can win at all.
            var moves = new List<Move>();
            if (!Search(new BoardSimulation(map, pieces), depth, 3 * depth, moves, new HashSet<string>(StringComparer.Ordinal))) continue;
            for (int budget = 0; budget < 3 * depth; budget++)
            {
                var fewer = new List<Move>();
                if (Search(new BoardSimulation(map, pieces), depth, budget, fewer, new HashSet<string>(StringComparer.Ordinal))) return fewer;
            }
            return moves;
        }
        return null;
    }

    /// <summary>Plays <paramref name="moves"/> on the rules; the state after the last, or null when a move could not be made.</summary>
    public static BoardSimulation? Play(BoardMap map, LevelPieces pieces, IEnumerable<Move> moves)
    {
        var sim = new BoardSimulation(map, pieces);
        foreach (var move in moves)
            if (!Apply(sim, move)) return null;
        return sim;
    }

    static bool Apply(BoardSimulation sim, Move move)
    {
        if (!sim.Pick(move.Slot)) return false;
        for (int t = 0; t < move.Turns && !sim.Lost && !sim.Won; t++)
            if (!sim.Turn()) return false;
        return true;
    }

    // Depth-limited search; states already shown to fail at the same remaining depth are skipped.
    static bool Search(BoardSimulation state, int depth, int turnBudget, List<Move> moves, HashSet<string> dead)
    {
        if (depth == 0 || !dead.Add(depth + "/" + turnBudget + "/" + state.Key())) return false;
        for (int slot = 0; slot < 3; slot++)
        {
            if (!state.CanPick(slot)) continue;
            for (int turns = 0; turns <= Math.Min(3, turnBudget); turns++)
            {
                var next = state.Clone();
                var move = new Move(slot, turns);
                if (!Apply(next, move) || next.Lost) continue;
                moves.Add(move);
                if (next.Won) return true;
                if (Search(next, depth - 1, turnBudget - turns, moves, dead)) return true;
                moves.RemoveAt(moves.Count - 1);
            }
        }
        return false;
    }
}
