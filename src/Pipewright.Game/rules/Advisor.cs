namespace Pipewright.Game.Rules;

/// <summary>What the player should do next, as the hint shows it.</summary>
public enum HintKind
{
    /// <summary>Tap supply piece <see cref="Hint.Slot"/>.</summary>
    Pick,
    /// <summary>Tap the board to turn the newest piece (<see cref="Hint.Turns"/> quarter turns in all).</summary>
    Turn,
    /// <summary>No sequence of picks and turns from here reaches the drain: only a restart helps.</summary>
    NoWin,
    /// <summary>The search ran out of its state or memory budget (or was called off) before it found an answer.</summary>
    Unknown,
}

/// <summary>One hint: the next action of a best way from the board as it stands.</summary>
public readonly record struct Hint(HintKind Kind, int Slot = -1, int Turns = 0)
{
    public override string ToString() => Kind switch
    {
        HintKind.Pick => $"pick {Slot + 1}",
        HintKind.Turn => $"turn {Turns}",
        _ => Kind.ToString(),
    };
}

/// <summary>
/// Finds the next move of a best win from any board state: fewest further pieces first, then fewest
/// turns, the same order the solver records solutions in. Unlike the solver it starts mid-level, where
/// the newest piece may still want turning before the next pick, so turns of the current piece are
/// the first choice it weighs.
/// </summary>
/// <remarks>
/// The search is bounded by the states it expands and by the bytes it allocates (on its own thread, so
/// the count is its own): on a large open board each state is a whole board, and a state bound alone
/// let one hint take gigabytes. What it keeps is less than what it allocates, so this bounds its memory. It touches nothing but the boards it is given, so it may run off the frame's
/// thread (<see cref="SolverHints"/> runs it on the thread pool) and be called off with a token.
/// </remarks>
public static class Advisor
{
    /// <summary>States a hint may look at before it gives up; the shipped levels need a few thousand at most.</summary>
    public const int DefaultMaxStates = 100_000;

    /// <summary>Bytes a search may allocate before it gives up; the shipped levels' hints need a few megabytes.</summary>
    public const long DefaultMaxBytes = 256L << 20;

    // A piece always costs more than any number of turns a way can take (at most 3 a piece).
    const int PieceCost = 1 << 10;

    public static Hint Next(BoardSimulation state, int maxStates = DefaultMaxStates, long maxBytes = DefaultMaxBytes, CancellationToken cancel = default)
    {
        if (state.Won || state.Lost) return new Hint(HintKind.NoWin);
        long start = GC.GetAllocatedBytesForCurrentThread();
        // A*: a state is taken in the order of its cost so far plus a bound on the pieces it still
        // needs (RouteBound), so the search heads for the drain and drops boards that cannot reach it.
        var bound = new RouteBound(state.Map);
        var queue = new PriorityQueue<Node, long>();
        var best = new Dictionary<string, int>(StringComparer.Ordinal);
        void Push(BoardSimulation sim, Hint? first, int cost)
        {
            int still = bound.Pieces(sim);
            if (still == RouteBound.Unreachable) return;
            var key = sim.Key();
            if (best.TryGetValue(key, out int known) && known <= cost) return;
            best[key] = cost;
            queue.Enqueue(new Node(sim, first, cost, key), cost + (long)still * PieceCost);
        }

        Push(state, null, 0);
        var turned = state.Clone();
        for (int k = 1; k <= 3 && turned.Turn(); k++)
        {
            if (turned.Lost) break;
            Push(turned.Clone(), new Hint(HintKind.Turn, Turns: k), k);
            if (turned.Won) break;
        }

        int expanded = 0;
        while (queue.TryDequeue(out var node, out _))
        {
            if (node.Sim.Won) return node.First!.Value;
            // A cheaper way to this state came later and was taken already.
            if (best[node.Key] < node.Cost) continue;
            if (++expanded > maxStates || GC.GetAllocatedBytesForCurrentThread() - start > maxBytes || cancel.IsCancellationRequested)
                return new Hint(HintKind.Unknown);
            for (int slot = 0; slot < 3; slot++)
            {
                if (!node.Sim.CanPick(slot)) continue;
                for (int turns = 0; turns <= 3; turns++)
                {
                    var next = node.Sim.Clone();
                    if (!Solver.Apply(next, new Move(slot, turns)) || next.Lost) continue;
                    Push(next, node.First ?? new Hint(HintKind.Pick, slot), node.Cost + PieceCost + turns);
                    // A win needs no further turn: more turns of the same piece only add cost.
                    if (next.Won) break;
                }
            }
        }
        return new Hint(HintKind.NoWin);
    }

    readonly record struct Node(BoardSimulation Sim, Hint? First, int Cost, string Key);
}
