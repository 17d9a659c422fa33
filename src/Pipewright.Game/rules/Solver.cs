namespace Pipewright.Game.Rules;

/// <summary>
/// Searches the player's choices — which supply piece next and how many quarter turns after it lands —
/// for a way to win a level without the board ever declaring a loss: fewest pieces first, then fewest turns.
/// The search is bounded (<see cref="SolverLimits"/>): past the bound it throws <see cref="SolverGaveUpException"/>
/// rather than growing without limit, so null always means "proven: no way within the supply".
/// </summary>
public static class Solver
{
    /// <summary>The moves of a shortest win, or null when none exists within the supply.</summary>
    /// <param name="limits">The search's bound; null is <see cref="SolverLimits.Default"/>.</param>
    /// <param name="progress">Hears the number of states visited every <see cref="SolverLimits.ProgressEvery"/> states.</param>
    /// <exception cref="SolverGaveUpException">The bound was reached first.</exception>
    public static IReadOnlyList<Move>? Solve(BoardMap map, LevelPieces pieces, SolverLimits? limits = null, Action<long>? progress = null)
    {
        var budget = new SearchBudget(limits ?? SolverLimits.Default, progress);
        int supply = map.Supply.Sum(s => s.Count);
        for (int depth = 1; depth <= supply; depth++)
        {
            // Without a turn budget first: whether this many pieces can win at all.
            var moves = new List<Move>();
            if (!Search(new BoardSimulation(map, pieces), depth, 3 * depth, moves, budget.Fresh())) continue;
            for (int turns = 0; turns < 3 * depth; turns++)
            {
                var fewer = new List<Move>();
                if (Search(new BoardSimulation(map, pieces), depth, turns, fewer, budget.Fresh())) return fewer;
            }
            return moves;
        }
        return null;
    }

    /// <summary>Counts the states and the table memory of one solve against its limits.</summary>
    sealed class SearchBudget(SolverLimits limits, Action<long>? progress)
    {
        // A string key's header and a set entry, beside its characters.
        const int EntryOverhead = 64;
        long _states;
        long _tableBytes;
        // Remaining depth, turn budget and the state's key: the same entries as the text "depth/turns/key",
        // counted at that text's size, without building it.
        HashSet<(int Depth, int TurnBudget, string Key)>? _table;

        /// <summary>Starts a fresh table of failed states; the one before it is dropped, so only the newest counts.</summary>
        public SearchBudget Fresh()
        {
            _tableBytes = 0;
            _table = new HashSet<(int, int, string)>();
            return this;
        }

        /// <summary>Adds a visited state; false when it was already shown to fail.</summary>
        public bool Visit(int depth, int turnBudget, string key)
        {
            if (!_table!.Add((depth, turnBudget, key))) return false;
            _states++;
            _tableBytes += 2L * (Digits(depth) + Digits(turnBudget) + 2 + key.Length) + EntryOverhead;
            if (_states > limits.MaxStates) throw new SolverGaveUpException(_states - 1, "its bound");
            if (_tableBytes > limits.MaxMemoryBytes) throw new SolverGaveUpException(_states, $"its table of states passed {limits.MaxMemoryBytes >> 20:N0} MiB");
            if (progress != null && limits.ProgressEvery > 0 && _states % limits.ProgressEvery == 0) progress(_states);
            return true;
        }
    }

    // Characters of n written in decimal, its sign included.
    static int Digits(int n)
    {
        int count = n < 0 ? 2 : 1;
        for (long v = Math.Abs((long)n); v >= 10; v /= 10) count++;
        return count;
    }

    /// <summary>Plays <paramref name="moves"/> on the rules; the state after the last, or null when a move could not be made.</summary>
    public static BoardSimulation? Play(BoardMap map, LevelPieces pieces, IEnumerable<Move> moves)
    {
        var sim = new BoardSimulation(map, pieces);
        foreach (var move in moves)
            if (!Apply(sim, move)) return null;
        return sim;
    }

    public static bool Apply(BoardSimulation sim, Move move)
    {
        if (!sim.Pick(move.Slot)) return false;
        for (int t = 0; t < move.Turns && !sim.Lost && !sim.Won; t++)
            if (!sim.Turn()) return false;
        return true;
    }

    // Depth-limited search; states already shown to fail at the same remaining depth are skipped.
    static bool Search(BoardSimulation state, int depth, int turnBudget, List<Move> moves, SearchBudget dead)
    {
        if (depth == 0 || !dead.Visit(depth, turnBudget, state.Key())) return false;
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
