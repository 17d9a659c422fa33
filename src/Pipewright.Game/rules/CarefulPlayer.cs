namespace Pipewright.Game.Rules;

/// <summary>
/// What a careful player makes of a level, worked out exactly over its whole graph of states rather
/// than by playing it: the chance <see cref="WinChance"/> of a win, and the real choices on its best way.
/// </summary>
/// <param name="WinChance">The chance W that the careful player wins, 0..1.</param>
/// <param name="Choices">Steps of the best way that offer at least two different boards that can still be won.</param>
/// <param name="States">Board states the careful player can reach, summed over the supply's arrival turns.</param>
/// <param name="Reached">Cells some move of the careful player fills, over every arrival.</param>
/// <param name="WorstArrival">W of the arrival of the supply that is hardest to win; 0 when some arrival cannot be won at all.</param>
/// <param name="BestPieces">Pieces of the best way for the supply as given (no further arrival turns); 0 when it cannot be won.</param>
/// <param name="BestTurns">Quarter turns of that way.</param>
public sealed record PlayMeasure(double WinChance, int Choices, int States, IReadOnlySet<(int Row, int Column)> Reached,
    double WorstArrival, int BestPieces, int BestTurns);

/// <summary>
/// The careful player: at every step they weigh the moves that do not lose at once and take one at
/// random, each equally likely. A move is a supply piece and the way it is left standing after its
/// turns (a straight has two ways, an elbow four); the careful player turns on past a way after which
/// no supply piece can be tapped (the supply faded under a dry piece or one facing a rock, or no free
/// place to land on), so such a way is no move of its own. A pick after which no way lets the player
/// go on is one move that can no longer win. W is the chance that
/// such a player wins, taken exactly over the graph of states (it is a DAG: every move spends a piece).
///
/// The supply pieces arrive turned at random (each of the four quarter turns equally likely, once a
/// level), and the arrival decides which ways a piece passes through while it is turned: W is the mean
/// over every arrival of the three supply pieces, so it does not depend on the seed. The real choices
/// are counted along the best way (fewest pieces, then fewest turns) of each arrival, and the figure is
/// the fewest over all arrivals: every player meets at least that many. A step is a real choice when at
/// least two moves that leave different boards keep the level winnable for at least two more moves: the
/// level is not won by the move itself and can still be won after it.
/// </summary>
public static class CarefulPlayer
{
    /// <summary>States one arrival's graph may hold before the measure gives up.</summary>
    public const int MaxStates = 500_000;

    /// <summary>
    /// Measures a level whose supply pieces turn as <paramref name="pieces"/> says, over every arrival
    /// of the ones the map leaves to chance (a slot whose map fixes its arrival keeps it).
    /// </summary>
    /// <exception cref="InvalidOperationException">A graph passed <paramref name="maxStates"/>.</exception>
    public static PlayMeasure Measure(BoardMap map, LevelPieces pieces, int maxStates = MaxStates) =>
        Measure(map, Arrivals(pieces, map).ToArray(), maxStates);

    /// <summary>
    /// Measures the level over the given arrivals of its supply only, each as likely: one for a map
    /// that fixes how its supply arrives, a few for a quick first look. The best way is the first arrival's.
    /// </summary>
    public static PlayMeasure Measure(BoardMap map, IReadOnlyList<LevelPieces> arrivals, int maxStates = MaxStates)
    {
        ArgumentOutOfRangeException.ThrowIfZero(arrivals.Count);
        var results = new (double W, int Choices, int States, int Pieces, int Turns, HashSet<(int, int)> Reached)[arrivals.Count];
        // Every arrival's graph is its own: they are measured side by side, and summed in arrival
        // order so the figure is the same to the last bit whatever the threads did.
        try
        {
            Parallel.For(0, arrivals.Count, (i, loop) =>
            {
                if (loop.ShouldExitCurrentIteration) return;
                var reached = new HashSet<(int, int)>();
                var graph = new Graph(arrivals[i], reached, maxStates);
                var start = new BoardSimulation(map, arrivals[i]);
                var node = graph.Visit(start);
                results[i] = (node.W, graph.ChoicesAlongBest(start), graph.Count, node.Pieces, node.Turns, reached);
            });
        }
        catch (AggregateException e) when (e.InnerExceptions[0] is InvalidOperationException tooBig)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(tooBig);
        }
        double sum = 0, worst = 1;
        int states = 0, fewestChoices = int.MaxValue;
        var all = new HashSet<(int, int)>();
        foreach (var r in results)
        {
            sum += r.W;
            worst = Math.Min(worst, r.W);
            states += r.States;
            fewestChoices = Math.Min(fewestChoices, r.Choices);
            all.UnionWith(r.Reached);
        }
        bool won = results[0].Pieces != int.MaxValue;
        return new PlayMeasure(sum / arrivals.Count, fewestChoices, states, all, worst,
            won ? results[0].Pieces : 0, won ? results[0].Turns : 0);
    }

    /// <summary>
    /// The same level with each supply piece arrived turned 0..3 quarter turns further than
    /// <paramref name="pieces"/> has it, each as likely as any other: 64 when the arrival is all
    /// chance, one when <paramref name="map"/> fixes every slot's.
    /// </summary>
    public static IEnumerable<LevelPieces> Arrivals(LevelPieces pieces, BoardMap? map = null)
    {
        int Ways(int slot) => map?.Supply[slot].Arrival != null ? 1 : 4;
        for (int a = 0; a < Ways(0); a++)
            for (int b = 0; b < Ways(1); b++)
                for (int c = 0; c < Ways(2); c++)
                    yield return pieces with { Supply = [Shifted(pieces.Supply[0], a), Shifted(pieces.Supply[1], b), Shifted(pieces.Supply[2], c)] };
    }

    /// <summary>Four of the arrivals, every supply piece turned alike: each piece shows all its ways once.</summary>
    public static IReadOnlyList<LevelPieces> FourArrivals(LevelPieces pieces) =>
        [.. Enumerable.Range(0, 4).Select(k => pieces with { Supply = [.. pieces.Supply.Select(p => Shifted(p, k))] })];

    static PieceTurns Shifted(PieceTurns turns, int by) =>
        by == 0 ? turns : new PieceTurns(turns.Kind, [turns.At(by), turns.At(by + 1), turns.At(by + 2), turns.At(by + 3)]);

    /// <summary>One move's outcome: where it leads, with how many turns and which way the new piece stands.</summary>
    readonly record struct Step(BoardSimulation Next, Move Move, int Way);

    sealed class Node
    {
        public double W;
        public bool Winnable => W > 0;
        public bool Won;
        // Fewest further pieces, then turns, to a win; int.MaxValue pieces when none.
        public int Pieces = int.MaxValue, Turns;
        public Move Best;
    }

    sealed class Graph(LevelPieces pieces, HashSet<(int, int)> reached, int maxStates)
    {
        readonly Dictionary<string, Node> _nodes = new(StringComparer.Ordinal);

        public int Count => _nodes.Count;

        public Node Visit(BoardSimulation state)
        {
            if (state.Won) return new Node { W = 1, Won = true, Pieces = 0 };
            var key = state.Key();
            if (_nodes.TryGetValue(key, out var known)) return known;
            if (_nodes.Count >= maxStates) throw new InvalidOperationException($"the careful player's measure gave up after {maxStates:N0} states");
            var node = new Node();
            _nodes[key] = node;
            int moves = 0;
            double sum = 0;
            for (int slot = 0; slot < 3; slot++)
            {
                if (!state.CanPick(slot)) continue;
                var steps = Moves(state, slot, out bool deadPick);
                if (deadPick) moves++;
                foreach (var step in steps)
                {
                    if (step.Next.LastLanding is { } landing) reached.Add(landing);
                    var next = Visit(step.Next);
                    moves++;
                    sum += next.W;
                    if (next.Pieces == int.MaxValue) continue;
                    int p = next.Pieces + 1, t = next.Turns + step.Move.Turns;
                    if (p < node.Pieces || (p == node.Pieces && t < node.Turns))
                    {
                        node.Pieces = p;
                        node.Turns = t;
                        node.Best = step.Move;
                    }
                }
            }
            node.W = moves == 0 ? 0 : sum / moves;
            return node;
        }

        /// <summary>
        /// The ways a pick from <paramref name="slot"/> can be left standing, each after the fewest turns
        /// that reach it without a loss. <paramref name="deadPick"/> is true when the pick lands without
        /// losing but no way of it opens the supply again.
        /// </summary>
        public List<Step> Moves(BoardSimulation state, int slot, out bool deadPick)
        {
            var steps = new List<Step>(4);
            deadPick = false;
            var sim = state.Clone();
            if (!sim.Pick(slot) || sim.Lost) return steps;
            bool landed = false;
            Span<bool> seen = stackalloc bool[4];
            for (int turns = 0; turns <= 3; turns++)
            {
                if (turns > 0 && (!sim.Turn() || sim.Lost)) break;
                landed = true;
                int way = Way(pieces.Supply[slot], turns);
                if (seen[way]) continue;
                if (sim.Won || CanGoOn(sim))
                {
                    seen[way] = true;
                    steps.Add(new Step(sim.Clone(), new Move(slot, turns), way));
                }
                if (sim.Won) break;
            }
            deadPick = landed && steps.Count == 0;
            return steps;
        }

        static bool CanGoOn(BoardSimulation sim) => sim.CanPick(0) || sim.CanPick(1) || sim.CanPick(2);

        // Which way a supply piece stands after some turns: a straight's two openings make a set of
        // two ways, an elbow's four, named by their lowest side and kind.
        static int Way(PieceTurns turns, int k)
        {
            var sides = turns.At(k);
            int mask = 0;
            foreach (var s in sides) mask |= 1 << (int)s;
            return mask switch
            {
                0b0101 => 0, // up and down
                0b1010 => 1, // left and right
                0b0011 => 0, // up and right
                0b0110 => 1, // right and down
                0b1100 => 2, // down and left
                _ => 3,      // left and up
            };
        }

        /// <summary>Real choices along the best way from <paramref name="start"/> (after <see cref="Visit"/>).</summary>
        public int ChoicesAlongBest(BoardSimulation start)
        {
            int choices = 0;
            var state = start;
            for (int guard = 0; !state.Won && guard < 1000; guard++)
            {
                var node = Visit(state);
                if (node.Pieces == int.MaxValue) break;
                var ways = new HashSet<(PieceKind, int)>();
                BoardSimulation? next = null;
                for (int slot = 0; slot < 3; slot++)
                {
                    if (!state.CanPick(slot)) continue;
                    foreach (var step in Moves(state, slot, out _))
                    {
                        if (step.Move == node.Best) next = step.Next;
                        if (!step.Next.Won && Visit(step.Next).Winnable) ways.Add((pieces.Supply[slot].Kind, step.Way));
                    }
                }
                if (ways.Count >= 2) choices++;
                if (next == null) break;
                state = next;
            }
            return choices;
        }
    }
}
