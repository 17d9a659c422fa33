using System.Globalization;
using System.Text;

namespace Pipewright.Game.Rules;

/// <summary>A level the generator made, with what proves and rates it.</summary>
/// <param name="Map">The board map (its text is <see cref="Text"/>).</param>
/// <param name="Text">The map as a .map file holds it.</param>
/// <param name="Difficulty">Its rating; its band is the one asked for.</param>
/// <param name="Attempts">Boards the generator drew before this one passed.</param>
public sealed record GeneratedLevel(BoardMap Map, string Text, Difficulty Difficulty, int Attempts);

/// <summary>The generator drew its whole budget of boards without one inside the band asked for.</summary>
public sealed class LevelGenerationException(int seed, int band, int attempts)
    : Exception($"no level of band {band} from seed {seed} within {attempts} boards")
{
    public int Seed { get; } = seed;
    public int Band { get; } = band;
}

/// <summary>
/// Makes a new level from a seed and a band of difficulty (<see cref="Difficulty.BandOf"/>: band 1 is
/// as hard as the first five levels, each band after it quarters the careful player's chance). It
/// draws a board — a route from the source to the drain, decoy places beside it, rocks, perhaps a
/// pipe standing from the start, and a supply for the route, each supply piece arriving at a fixed turn
/// — then proves it can be won, rates it, and refuses it when it is outside the band, drawing again. The
/// same seed and band always make the same level: the draws come from a generator of our own
/// (SplitMix64), not the runtime's, whose sequence may change between versions.
/// </summary>
public static class LevelGenerator
{
    /// <summary>Boards drawn before the generator gives up on a seed.</summary>
    public const int MaxAttempts = 2000;

    /// <summary>The states one arrival's graph of a drawn board may hold before it is thrown away as too big to rate quickly; twice as many a band past 6.</summary>
    public const int MaxStates = 800;

    static int StatesFor(int band) => band <= 6 ? MaxStates : MaxStates << Math.Min(band - 6, 6);

    /// <summary>From this band on a level must offer <see cref="LevelCurve.MinChoices"/> real choices, as the shipped levels do from level 11.</summary>
    public const int ChoicesFromBand = 3;

    /// <exception cref="ArgumentOutOfRangeException"><paramref name="band"/> is below 1.</exception>
    /// <exception cref="LevelGenerationException">No board of the band came within <see cref="MaxAttempts"/>.</exception>
    public static GeneratedLevel Generate(int seed, int band, string title = "")
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(band, 1);
        var random = new SplitMix((ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ (ulong)band * 0xD1B54A32D192ED03UL);
        var shape = Shape.For(band);
        for (int attempt = 1; attempt <= MaxAttempts; attempt++)
        {
            var draft = Draw(random, shape, title.Length > 0 ? title : $"Band {band}");
            // Too easy a board gets more traps (decoy places, rocks), a few at a time, until the
            // careful player's chance is down in the band; one that overshoots is drawn again.
            for (int trap = 0; draft != null && trap <= MaxTraps; trap++)
            {
                var text = draft.Text();
                var map = MapParser.Parse(text, "generated.map");
                var verdict = Judge(map, band, out var difficulty, out int shortBy);
                if (verdict == Verdict.Inside) return new GeneratedLevel(map, text, difficulty!, attempt);
                if (verdict != Verdict.TooEasy) break;
                // Each band quarters the chance: two traps a band short, as a first guess.
                bool added = true;
                for (int k = 0; k < 2 * shortBy - 1 && added; k++) added = AddTrap(random, draft);
                if (!added || !AddTrap(random, draft)) break;
            }
        }
        throw new LevelGenerationException(seed, band, MaxAttempts);
    }

    /// <summary>Traps the generator adds to one drawn board before it draws another.</summary>
    const int MaxTraps = 10;

    enum Verdict { Inside, TooEasy, Refused }

    /// <summary>The level's rating when it can be won (under every arrival its map leaves to chance) and lies inside <paramref name="band"/>; null when it is refused.</summary>
    public static Difficulty? Rate(BoardMap map, int band) => Judge(map, band, out var difficulty, out _) == Verdict.Inside ? difficulty : null;

    // shortBy: how many bands too easy a board was found.
    static Verdict Judge(BoardMap map, int band, out Difficulty? difficulty, out int shortBy)
    {
        difficulty = null;
        shortBy = 0;
        var pieces = LevelPieces.FromMap(map);
        try
        {
            var play = CarefulPlayer.Measure(map, pieces, StatesFor(band));
            if (play.WorstArrival <= 0) return Verdict.Refused;
            int found = Difficulty.BandOf(play.WinChance);
            if (found < band) { shortBy = band - found; return Verdict.TooEasy; }
            if (found > band) return Verdict.Refused;
            if (band >= ChoicesFromBand && play.Choices < LevelCurve.MinChoices) return Verdict.Refused;
            difficulty = new Difficulty(play.BestPieces, play.BestTurns, play.WinChance, play.Choices);
            return Verdict.Inside;
        }
        catch (InvalidOperationException) { return Verdict.Refused; }
    }

    // What boards of a band look like; the rating decides whether one is inside it.
    readonly record struct Shape(int Rows, int Columns, int MinRoute, int Bypasses, int Decoys, int Rocks, bool OldPipe, int Spare, bool Back)
    {
        public static Shape For(int band) => band switch
        {
            1 => new(3, 5, 2, 0, 0, 0, false, 1, false),
            2 => new(3, 5, 3, 0, 1, 1, false, 1, false),
            3 => new(4, 6, 4, 1, 1, 1, false, 1, false),
            4 => new(4, 6, 5, 1, 2, 2, true, 1, false),
            5 => new(5, 7, 7, 2, 5, 1, true, 0, true),
            6 => new(6, 8, 8, 2, 8, 1, true, 0, true),
            // Past the shipped bands: longer routes and more traps, a band at a time.
            _ => new(6, 8, Math.Min(8 + (band - 6), 14), 2, Math.Min(8 + (band - 6), 14), 1, true, 0, true),
        };
    }

    static readonly (int R, int C)[] Steps = [(-1, 0), (0, 1), (1, 0), (0, -1)];

    // One board as map text, or null when the draw led nowhere.
    static Draft? Draw(SplitMix random, Shape shape, string title)
    {
        int rows = shape.Rows, columns = shape.Columns;
        var cells = new char[rows, columns];
        for (int r = 0; r < rows; r++)
            for (int c = 0; c < columns; c++) cells[r, c] = '.';
        int sourceRow = random.Next(rows);
        var route = Route(random, shape, sourceRow);
        if (route == null) return null;
        cells[sourceRow, 0] = '>';
        var last = route[^1];
        cells[last.R, last.C + 1] = 'T';
        foreach (var (r, c) in route) cells[r, c] = '+';

        // Second ways between two places of the route: at the first the player chooses, and both
        // choices can still be won.
        var routes = new List<List<(int R, int C)>> { route };
        var spans = new List<(int From, int To)>();
        for (int k = 0; k < shape.Bypasses && route.Count >= 3; k++)
        {
            int i = random.Next(route.Count - 2);
            int j = i + 2 + random.Next(route.Count - i - 2);
            if (Bypass(random, cells, route, i, j) is not { } way) continue;
            foreach (var (r, c) in way) cells[r, c] = '+';
            routes.Add([.. route.Take(i + 1), .. way, .. route.Skip(j)]);
            spans.Add((i, j));
        }

        var draft = new Draft(title, cells, route, []);
        for (int d = 0; d < shape.Decoys; d++) AddDecoy(random, draft);
        for (int k = 0; k < shape.Rocks; k++) AddRock(random, draft);

        // A pipe already standing on the route where no second way runs, laid the way the water runs
        // through it.
        int standing = -1;
        if (shape.OldPipe && route.Count >= 4 && random.Next(2) == 0)
        {
            int at = 1 + random.Next(route.Count - 2);
            if (!spans.Any(s => at >= s.From && at <= s.To))
            {
                standing = at;
                cells[route[at].R, route[at].C] = MapParser.SymbolOf(Openings(route, at, sourceRow));
            }
        }

        // Enough of each kind for the hungriest way.
        int straights = 0, elbows = 0;
        foreach (var way in routes)
        {
            int s = 0, e = 0;
            for (int i = 0; i < way.Count; i++)
            {
                if (standing >= 0 && way[i] == route[standing]) continue;
                if (Openings(way, i, sourceRow).Kind == PieceKind.Straight) s++;
                else e++;
            }
            straights = Math.Max(straights, s);
            elbows = Math.Max(elbows, e);
        }

        // The route's pieces, a few to spare on the early bands, and one more place: on a route
        // without a corner it hands out straights too (an elbow there is only a trap), elsewhere
        // either kind, so the player weighs which piece to spend.
        var slots = new List<(PieceKind Kind, int Count)>
        {
            (PieceKind.Straight, Math.Max(1, straights + random.Next(shape.Spare + 1))),
            elbows == 0 && !shape.Back ? (PieceKind.Straight, 1 + random.Next(2)) : (PieceKind.Elbow, Math.Max(1, elbows + random.Next(shape.Spare + 1))),
            (elbows == 0 || random.Next(2) == 0 ? PieceKind.Straight : PieceKind.Elbow, 1 + random.Next(2)),
        };
        // Which place hands out which piece is part of the puzzle too.
        for (int i = slots.Count - 1; i > 0; i--)
        {
            int j = random.Next(i + 1);
            (slots[i], slots[j]) = (slots[j], slots[i]);
        }

        // Every supply piece arrives at a fixed turn, drawn here: the level is the same puzzle in every
        // run, and its rating is one graph rather than one for each of the 64 random arrivals.
        foreach (var (kind, count) in slots)
            draft.Slots.Add((kind, count, kind == PieceKind.Straight ? "-|"[random.Next(2)] : "LJ7F"[random.Next(4)]));
        return draft;
    }

    /// <summary>A board being drawn: its cells, its route and its supply.</summary>
    sealed record Draft(string Title, char[,] Cells, List<(int R, int C)> Route, List<(PieceKind Kind, int Count, char Arrival)> Slots)
    {
        public string Text()
        {
            var text = new StringBuilder();
            text.Append("title: ").Append(Title).Append('\n');
            text.Append("supply: ").Append(string.Join(", ", Slots.Select(s =>
                (s.Kind == PieceKind.Straight ? "straight " : "elbow ") + s.Count.ToString(CultureInfo.InvariantCulture) + " as " + s.Arrival))).Append('\n');
            text.Append("\nboard:\n");
            for (int r = 0; r < Cells.GetLength(0); r++)
            {
                for (int c = 0; c < Cells.GetLength(1); c++)
                {
                    if (c > 0) text.Append(' ');
                    text.Append(Cells[r, c]);
                }
                text.Append('\n');
            }
            return text.ToString();
        }
    }

    // A decoy place or a rock, wherever one fits; false when none did after a few tries.
    static bool AddTrap(SplitMix random, Draft draft)
    {
        for (int tries = 0; tries < 12; tries++)
            if (random.Next(6) > 0 ? AddDecoy(random, draft) : AddRock(random, draft)) return true;
        return false;
    }

    // A decoy place beside a place of the board, sometimes running on for a cell or two.
    static bool AddDecoy(SplitMix random, Draft draft)
    {
        var cells = draft.Cells;
        int rows = cells.GetLength(0), columns = cells.GetLength(1);
        var (r, c) = draft.Route[random.Next(draft.Route.Count)];
        bool added = false;
        for (int length = 1 + random.Next(3); length > 0; length--)
        {
            var (dr, dc) = Steps[random.Next(4)];
            int nr = r + dr, nc = c + dc;
            if (nr < 0 || nr >= rows || nc < 1 || nc > columns - 2 || cells[nr, nc] != '.') break;
            cells[nr, nc] = '+';
            (r, c) = (nr, nc);
            added = true;
        }
        return added;
    }

    // A rock beside a place of the route.
    static bool AddRock(SplitMix random, Draft draft)
    {
        var cells = draft.Cells;
        var (r, c) = draft.Route[random.Next(draft.Route.Count)];
        var (dr, dc) = Steps[random.Next(4)];
        int nr = r + dr, nc = c + dc;
        if (nr < 0 || nr >= cells.GetLength(0) || nc < 1 || nc >= cells.GetLength(1) || cells[nr, nc] != '.') return false;
        cells[nr, nc] = '#';
        return true;
    }

    // A route of places from the one beside the source to one beside the right edge, where the
    // drain goes: a walk that never touches itself (a place beside an earlier one other than the
    // one before would let rays cut the corner).
    static List<(int R, int C)>? Route(SplitMix random, Shape shape, int sourceRow)
    {
        int rows = shape.Rows, lastColumn = shape.Columns - 2;
        var route = new List<(int R, int C)> { (sourceRow, 1) };
        var on = new bool[rows, shape.Columns];
        on[sourceRow, 1] = true;
        Span<int> order = stackalloc int[4];
        for (int guard = 0; guard < 64; guard++)
        {
            var (r, c) = route[^1];
            if (c == lastColumn && route.Count >= shape.MinRoute && random.Next(3) > 0) return route;
            int n = 0;
            foreach (int d in new[] { 0, 1, 2, 3 })
            {
                if (d == 3 && !shape.Back) continue;
                int nr = r + Steps[d].R, nc = c + Steps[d].C;
                if (nr < 0 || nr >= rows || nc < 1 || nc > lastColumn || on[nr, nc]) continue;
                if (Touches(on, route, nr, nc)) continue;
                order[n++] = d;
            }
            if (n == 0) return null;
            int pick = order[random.Next(n)];
            // Lean to the right on the early bands, so their routes stay short and plain.
            if (!shape.Back && n > 1 && random.Next(3) == 0)
                for (int i = 0; i < n; i++) if (order[i] == 1) pick = 1;
            int tr = r + Steps[pick].R, tc = c + Steps[pick].C;
            route.Add((tr, tc));
            on[tr, tc] = true;
        }
        return null;
    }

    // The sides a piece on cell i of a way opens to: where the water comes from and where it goes.
    static Openings Openings(List<(int R, int C)> way, int i, int sourceRow)
    {
        var last = way[^1];
        var from = i == 0 ? (sourceRow, 0) : way[i - 1];
        var to = i == way.Count - 1 ? (last.R, last.C + 1) : way[i + 1];
        return new Openings(SideTowards(way[i], from), SideTowards(way[i], to));
    }

    // A way of empty cells from beside place i of the route to beside place j, which keeps clear of
    // the rest of the route; null when there is none.
    static List<(int R, int C)>? Bypass(SplitMix random, char[,] cells, List<(int R, int C)> route, int i, int j)
    {
        int rows = cells.GetLength(0), lastColumn = cells.GetLength(1) - 2;
        var index = new Dictionary<(int, int), int>();
        for (int k = 0; k < route.Count; k++) index[route[k]] = k;
        bool Free(int r, int c)
        {
            if (r < 0 || r >= rows || c < 1 || c > lastColumn || cells[r, c] != '.') return false;
            foreach (var (dr, dc) in Steps)
                if (index.TryGetValue((r + dr, c + dc), out int k) && (k < i || k > j)) return false;
            return true;
        }
        var back = new Dictionary<(int R, int C), (int R, int C)>();
        var queue = new Queue<(int R, int C)>();
        Span<int> order = stackalloc int[4];
        Shuffle(random, order);
        foreach (int d in order)
        {
            var start = (route[i].R + Steps[d].R, route[i].C + Steps[d].C);
            if (Free(start.Item1, start.Item2) && back.TryAdd(start, route[i])) queue.Enqueue(start);
        }
        while (queue.TryDequeue(out var at))
        {
            foreach (var (dr, dc) in Steps)
                if ((at.R + dr, at.C + dc) == route[j])
                {
                    var way = new List<(int R, int C)>();
                    for (var p = at; p != route[i]; p = back[p]) way.Add(p);
                    way.Reverse();
                    return way;
                }
            Shuffle(random, order);
            foreach (int d in order)
            {
                var next = (at.R + Steps[d].R, at.C + Steps[d].C);
                if (Free(next.Item1, next.Item2) && back.TryAdd(next, at)) queue.Enqueue(next);
            }
        }
        return null;
    }

    static void Shuffle(SplitMix random, Span<int> order)
    {
        for (int k = 0; k < order.Length; k++) order[k] = k;
        for (int k = order.Length - 1; k > 0; k--)
        {
            int m = random.Next(k + 1);
            (order[k], order[m]) = (order[m], order[k]);
        }
    }

    static bool Touches(bool[,] on, List<(int R, int C)> route, int r, int c)
    {
        var previous = route[^1];
        foreach (var (dr, dc) in Steps)
        {
            int nr = r + dr, nc = c + dc;
            if (nr < 0 || nc < 0 || nr >= on.GetLength(0) || nc >= on.GetLength(1)) continue;
            if (on[nr, nc] && (nr, nc) != previous) return true;
        }
        return false;
    }

    static Side SideTowards((int R, int C) from, (int R, int C) to) =>
        (to.R - from.R, to.C - from.C) switch
        {
            (-1, 0) => Side.Up,
            (1, 0) => Side.Down,
            (0, 1) => Side.Right,
            _ => Side.Left,
        };

    /// <summary>SplitMix64: small, fast, and the same sequence on every runtime.</summary>
    sealed class SplitMix(ulong seed)
    {
        ulong _state = seed;

        ulong NextULong()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            return z ^ (z >> 31);
        }

        /// <summary>A whole number in [0, n).</summary>
        public int Next(int n) => (int)(NextULong() % (ulong)n);
    }
}
