namespace Pipewright.Game.Rules;

/// <summary>
/// The board's rules on the grid of a map, the same decisions the game's pieces make with their rays,
/// taken when the board has settled after each pick or turn:
/// <list type="number">
/// <item>The network scan: water runs from the source through joints (two neighbouring openings that
/// face each other). A wet opening next to the drain wins.</item>
/// <item>The newest piece decides, when it is wet: an opening whose line (over empty cells) meets the
/// drain first wins (an elbow's only when no place lies next to it, <see cref="PieceExitRule"/>); a joint into a piece that stood on the board from the start and that the path has
/// not taken yet makes that piece the newest (it decides in turn); a free place next to an open end
/// opens the supply and becomes the place the next pick lands on.</item>
/// <item>Otherwise the supply closes, and when no quarter turn of the newest piece would give it one of
/// those ways, the level is lost.</item>
/// </list>
/// What the board shows (supply open, the marked place, win, loss) is a function of the pieces, their
/// turns, the path's newest piece and the counts: no history beyond them.
/// </summary>
public sealed class BoardSimulation
{
    readonly BoardMap _map;
    readonly LevelPieces _pieces;
    readonly Piece?[,] _board;
    readonly bool[,] _wet;
    // Standing pieces the path has run into; player pieces are always on the path.
    readonly bool[,] _onPath;
    readonly List<(int R, int C)> _path = new();
    readonly int[] _counts;
    (int R, int C)? _currentPlace;
    bool _supplyOpen = true;

    // Immutable, so a copy of the board shares its pieces: the search clones states by the thousand.
    sealed class Piece(PieceTurns turns, int turn)
    {
        public PieceTurns Turns { get; } = turns;
        public int Turn { get; } = turn & 3;
        public Side[] Openings => Turns.At(Turn);
        public Piece Turned(int quarters = 1) => new(Turns, Turn + quarters);
        public bool Opens(Side side) => Array.IndexOf(Openings, side) >= 0;
    }

    enum Way { None, Win, RunOn, Open }

    public BoardSimulation(BoardMap map, LevelPieces pieces)
    {
        _map = map;
        _pieces = pieces;
        _board = new Piece?[map.Rows, map.Columns];
        _wet = new bool[map.Rows, map.Columns];
        _onPath = new bool[map.Rows, map.Columns];
        _counts = map.Supply.Select(s => s.Count).ToArray();
        foreach (var (cell, turns) in pieces.Standing) _board[cell.Row, cell.Column] = new Piece(turns, 0);
        // The source names the place it faces as the first current place.
        var (dr, dc) = map.SourceFacing.Step();
        _currentPlace = (map.Source.Row + dr, map.Source.Column + dc);
    }

    BoardSimulation(BoardSimulation other)
    {
        _map = other._map;
        _pieces = other._pieces;
        _board = (Piece?[,])other._board.Clone();
        _wet = (bool[,])other._wet.Clone();
        _onPath = (bool[,])other._onPath.Clone();
        _path.AddRange(other._path);
        _counts = (int[])other._counts.Clone();
        _currentPlace = other._currentPlace;
        _supplyOpen = other._supplyOpen;
        LastLanding = other.LastLanding;
        Won = other.Won;
        Lost = other.Lost;
    }

    public BoardSimulation Clone() => new(this);

    public BoardMap Map => _map;

    public bool Won { get; private set; }
    public bool Lost { get; private set; }

    /// <summary>Whether a supply piece can be picked: the newest piece is wet and an open end faces a free place.</summary>
    public bool SupplyOpen => _supplyOpen;

    public IReadOnlyList<int> Counts => _counts;

    /// <summary>The marked place, where the next pick lands; null while the supply is closed.</summary>
    public (int Row, int Column)? CurrentPlace => _supplyOpen ? _currentPlace : null;

    /// <summary>Where the last picked piece landed.</summary>
    public (int Row, int Column)? LastLanding { get; private set; }

    /// <summary>The piece a turn tap turns now: the newest placed or run-into one.</summary>
    public (int Row, int Column)? CurrentPiece => _path.Count > 0 ? _path[^1] : null;

    /// <summary>Whether a piece stands on the cell (placed by the player or there from the start).</summary>
    public bool HasPiece(int row, int column) => _board[row, column] != null;

    /// <summary>Whether the latest scan reached the piece on the cell.</summary>
    public bool IsWet(int row, int column) => _wet[row, column];

    /// <summary>Quarter turns the piece on the cell has taken, 0..3, or -1 when no piece stands there.</summary>
    public int TurnsAt(int row, int column) => _board[row, column] is { } p ? p.Turn & 3 : -1;

    /// <summary>The openings of the piece on the cell as it stands, or null.</summary>
    public IReadOnlyList<Side>? OpeningsAt(int row, int column) => _board[row, column]?.Openings;

    /// <summary>The pieces the player placed and the standing ones the path ran into, oldest first.</summary>
    public IReadOnlyList<(int Row, int Column)> Path => _path.ConvertAll(p => (p.R, p.C));

    /// <summary>Whether a tap on supply piece <paramref name="slot"/> would create a board piece now.</summary>
    public bool CanPick(int slot) =>
        !Won && !Lost && _supplyOpen && _counts[slot] > 0 && _currentPlace is { } p && _board[p.R, p.C] == null;

    /// <summary>Taps supply piece <paramref name="slot"/> and lets the board settle. False when the tap would do nothing.</summary>
    public bool Pick(int slot)
    {
        if (!CanPick(slot)) return false;
        _counts[slot]--;
        var at = _currentPlace!.Value;
        _board[at.R, at.C] = new Piece(_pieces.Supply[slot], 0);
        _path.Add(at);
        LastLanding = at;
        Settle();
        return true;
    }

    /// <summary>Taps a place: the newest piece turns a quarter and the board settles. False when nothing would turn.</summary>
    public bool Turn()
    {
        if (Won || Lost || _path.Count == 0) return false;
        var at = _path[^1];
        _board[at.R, at.C] = _board[at.R, at.C]!.Turned();
        Settle();
        return true;
    }

    void Settle()
    {
        if (Scan(_wet)) { Won = true; return; }
        // Each standing piece joins the path once, so this ends.
        while (true)
        {
            var at = _path[^1];
            var way = WayOn(at, _board[at.R, at.C]!, _wet[at.R, at.C], out var next);
            switch (way)
            {
                case Way.Win:
                    Won = true;
                    return;
                case Way.RunOn:
                    _onPath[next.R, next.C] = true;
                    _path.Add(next);
                    continue;
                case Way.Open:
                    _supplyOpen = true;
                    _currentPlace = next;
                    return;
                default:
                    _supplyOpen = false;
                    if (!AnyTurnHelps(at)) Lost = true;
                    return;
            }
        }
    }

    // Whether some other quarter turn of the newest piece would win, run on or open the supply.
    bool AnyTurnHelps((int R, int C) at)
    {
        var piece = _board[at.R, at.C]!;
        var wet = new bool[_map.Rows, _map.Columns];
        bool helps = false;
        for (int k = 1; k < piece.Turns.Symmetry && !helps; k++)
        {
            var turned = piece.Turned(k);
            _board[at.R, at.C] = turned;
            helps = Scan(wet) || WayOn(at, turned, wet[at.R, at.C], out _) != Way.None;
        }
        _board[at.R, at.C] = piece;
        return helps;
    }

    /// <summary>The network scan into <paramref name="wet"/>; true when a wet opening meets the drain.</summary>
    bool Scan(bool[,] wet)
    {
        Array.Clear(wet);
        var facing = _map.SourceFacing;
        var (dr, dc) = facing.Step();
        var first = (_map.Source.Row + dr, _map.Source.Column + dc);
        if (_board[first.Item1, first.Item2] is not { } p || !p.Opens(facing.Opposite())) return false;
        bool drain = false;
        var stack = new Stack<(int R, int C)>();
        wet[first.Item1, first.Item2] = true;
        stack.Push(first);
        while (stack.Count > 0)
        {
            var cell = stack.Pop();
            foreach (var side in _board[cell.R, cell.C]!.Openings)
            {
                var (r, c) = Next(cell, side, 1);
                if (!_map.Inside(r, c)) continue;
                if (_map[r, c].Kind == CellKind.Target) drain = true;
                else if (!wet[r, c] && _board[r, c] is { } other && other.Opens(side.Opposite()))
                {
                    wet[r, c] = true;
                    stack.Push((r, c));
                }
            }
        }
        return drain;
    }

    // The newest piece's way on, in the order the game weighs them: the drain along a line, a standing
    // piece not yet on the path, a free place next to an open end.
    Way WayOn((int R, int C) at, Piece piece, bool wet, out (int R, int C) next)
    {
        next = default;
        if (!wet) return Way.None;
        if (PieceKinds.Of(piece.Turns.Kind).ExitRule == PieceExitRule.FarDrain || !PlaceBeside(at))
            foreach (var side in piece.Openings)
                if (FirstAlong(at, side) is { } hit && _map[hit.R, hit.C].Kind == CellKind.Target) return Way.Win;
        foreach (var side in piece.Openings)
        {
            var (r, c) = Next(at, side, 1);
            if (!_map.Inside(r, c) || _map[r, c].Kind != CellKind.Piece || _onPath[r, c]) continue;
            if (!_board[r, c]!.Opens(side.Opposite())) continue;
            next = (r, c);
            return Way.RunOn;
        }
        foreach (var side in piece.Openings)
        {
            var (r, c) = Next(at, side, 1);
            if (!_map.Inside(r, c) || _map[r, c].Kind != CellKind.Place || _board[r, c] != null) continue;
            next = (r, c);
            return Way.Open;
        }
        return Way.None;
    }

    bool PlaceBeside((int R, int C) at)
    {
        foreach (var side in Sides.All)
        {
            var (r, c) = Next(at, side, 1);
            if (_map.Inside(r, c) && _map[r, c].Kind is CellKind.Place or CellKind.Piece) return true;
        }
        return false;
    }

    // The first cell that is not empty along a line from an opening, as an unlimited ray meets it.
    (int R, int C)? FirstAlong((int R, int C) from, Side side)
    {
        for (int d = 1; ; d++)
        {
            var (r, c) = Next(from, side, d);
            if (!_map.Inside(r, c)) return null;
            if (_map[r, c].Kind != CellKind.Empty) return (r, c);
        }
    }

    static (int R, int C) Next((int R, int C) cell, Side side, int distance)
    {
        var (dr, dc) = side.Step();
        return (cell.R + dr * distance, cell.C + dc * distance);
    }

    /// <summary>A key that tells apart every state the search must not merge.</summary>
    public string Key()
    {
        // One char a cell (its turn, upper case once a standing piece is on the path), then the counts,
        // the newest piece and the ending: everything else follows from these. One allocation, as the
        // search makes one per state.
        int cells = _map.Rows * _map.Columns;
        return string.Create(cells + 6, this, static (span, sim) =>
        {
            int i = 0;
            for (int r = 0; r < sim._map.Rows; r++)
                for (int c = 0; c < sim._map.Columns; c++)
                    span[i++] = sim._board[r, c] is { } p ? (char)((sim._onPath[r, c] ? 'A' : 'a') + p.Turn) : '.';
            foreach (int n in sim._counts) span[i++] = (char)(n + 1);
            var newest = sim.CurrentPiece;
            span[i++] = newest is { } a ? (char)(a.Row + 1) : '\0';
            span[i++] = newest is { } b ? (char)(b.Column + 1) : '\0';
            span[i] = sim.Won ? 'w' : sim.Lost ? 'l' : '-';
        });
    }
}
