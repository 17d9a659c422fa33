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
/// <para>The search copies and keys states by the million, so a state is a few flat arrays: the cells
/// of the board in row order, and the key's text kept up to date as the board changes, so that
/// <see cref="Clone"/> is a handful of block copies and <see cref="Key"/> one string copy.</para>
/// </summary>
public sealed class BoardSimulation
{
    readonly BoardMap _map;
    readonly LevelPieces _pieces;
    readonly Grid _grid;
    // The piece on each cell, null when none stands there.
    readonly PieceTurns?[] _kinds;
    readonly bool[] _wet;
    // The key's text, which is also where each piece's turn is kept: one char a cell ('.' when empty,
    // else 'a' plus its quarter turns, upper case once a standing piece is on the path), then the
    // counts, the newest piece and the ending. Cells and counts change in place; the tail is written
    // when a key is asked for.
    readonly char[] _key;
    // The player's pieces and the standing ones the path ran into, as cell indices, oldest first.
    readonly List<int> _path;
    readonly int[] _counts;
    int _currentPlace;
    bool _supplyOpen = true;

    const int TailLength = 3;

    // What never changes for a map, shared by every copy of a state.
    sealed class Grid
    {
        public readonly int Rows, Columns;
        public readonly CellKind[] Kinds;
        // The cell the source faces and the side it is entered from, or -1 when outside.
        public readonly int First;
        public readonly Side FirstEntry;

        public Grid(BoardMap map)
        {
            Rows = map.Rows;
            Columns = map.Columns;
            Kinds = new CellKind[Rows * Columns];
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++) Kinds[r * Columns + c] = map[r, c].Kind;
            var (dr, dc) = map.SourceFacing.Step();
            int fr = map.Source.Row + dr, fc = map.Source.Column + dc;
            First = map.Inside(fr, fc) ? fr * Columns + fc : -1;
            FirstEntry = map.SourceFacing.Opposite();
        }

        public int Cells => Kinds.Length;

        // The cell one step from <paramref name="cell"/> towards <paramref name="side"/>, or -1 off the board.
        public int Step(int cell, Side side, int distance = 1)
        {
            int r = cell / Columns, c = cell % Columns;
            var (dr, dc) = side.Step();
            r += dr * distance;
            c += dc * distance;
            return r >= 0 && c >= 0 && r < Rows && c < Columns ? r * Columns + c : -1;
        }
    }

    enum Way { None, Win, RunOn, Open }

    public BoardSimulation(BoardMap map, LevelPieces pieces)
    {
        _map = map;
        _pieces = pieces;
        _grid = new Grid(map);
        int cells = _grid.Cells;
        _kinds = new PieceTurns?[cells];
        _wet = new bool[cells];
        _path = new List<int>();
        _counts = map.Supply.Select(s => s.Count).ToArray();
        _key = new char[cells + _counts.Length + TailLength];
        Array.Fill(_key, '.', 0, cells);
        for (int i = 0; i < _counts.Length; i++) _key[cells + i] = (char)(_counts[i] + 1);
        foreach (var (cell, turns) in pieces.Standing)
        {
            int i = cell.Row * _grid.Columns + cell.Column;
            _kinds[i] = turns;
            _key[i] = 'a';
        }
        // The source names the place it faces as the first current place.
        _currentPlace = _grid.First;
    }

    BoardSimulation(BoardSimulation other)
    {
        _map = other._map;
        _pieces = other._pieces;
        _grid = other._grid;
        _kinds = (PieceTurns?[])other._kinds.Clone();
        _wet = (bool[])other._wet.Clone();
        _key = (char[])other._key.Clone();
        _path = new List<int>(other._path.Count + 4);
        _path.AddRange(other._path);
        _counts = (int[])other._counts.Clone();
        _currentPlace = other._currentPlace;
        _supplyOpen = other._supplyOpen;
        _lastLanding = other._lastLanding;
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
    public (int Row, int Column)? CurrentPlace => _supplyOpen ? Cell(_currentPlace) : null;

    int _lastLanding = -1;

    /// <summary>Where the last picked piece landed.</summary>
    public (int Row, int Column)? LastLanding => _lastLanding >= 0 ? Cell(_lastLanding) : null;

    /// <summary>The piece a turn tap turns now: the newest placed or run-into one.</summary>
    public (int Row, int Column)? CurrentPiece => _path.Count > 0 ? Cell(_path[^1]) : null;

    /// <summary>Whether a piece stands on the cell (placed by the player or there from the start).</summary>
    public bool HasPiece(int row, int column) => _kinds[Index(row, column)] != null;

    /// <summary>Whether the latest scan reached the piece on the cell.</summary>
    public bool IsWet(int row, int column) => _wet[Index(row, column)];

    /// <summary>Quarter turns the piece on the cell has taken, 0..3, or -1 when no piece stands there.</summary>
    public int TurnsAt(int row, int column)
    {
        int i = Index(row, column);
        return _kinds[i] != null ? TurnOf(i) : -1;
    }

    /// <summary>The openings of the piece on the cell as it stands, or null.</summary>
    public IReadOnlyList<Side>? OpeningsAt(int row, int column)
    {
        int i = Index(row, column);
        return _kinds[i]?.At(TurnOf(i));
    }

    /// <summary>The pieces the player placed and the standing ones the path ran into, oldest first.</summary>
    public IReadOnlyList<(int Row, int Column)> Path => _path.ConvertAll(Cell);

    /// <summary>Whether a tap on supply piece <paramref name="slot"/> would create a board piece now.</summary>
    public bool CanPick(int slot) =>
        !Won && !Lost && _supplyOpen && _counts[slot] > 0 && _currentPlace >= 0 && _kinds[_currentPlace] == null;

    /// <summary>Taps supply piece <paramref name="slot"/> and lets the board settle. False when the tap would do nothing.</summary>
    public bool Pick(int slot)
    {
        if (!CanPick(slot)) return false;
        _counts[slot]--;
        _key[_grid.Cells + slot] = (char)(_counts[slot] + 1);
        int at = _currentPlace;
        _kinds[at] = _pieces.Supply[slot];
        _key[at] = 'a';
        _path.Add(at);
        _lastLanding = at;
        Settle();
        return true;
    }

    /// <summary>Taps a place: the newest piece turns a quarter and the board settles. False when nothing would turn.</summary>
    public bool Turn()
    {
        if (Won || Lost || _path.Count == 0) return false;
        int at = _path[^1];
        SetTurn(at, TurnOf(at) + 1);
        Settle();
        return true;
    }

    (int Row, int Column) Cell(int index) => (index / _grid.Columns, index % _grid.Columns);

    int Index(int row, int column)
    {
        if ((uint)row >= (uint)_grid.Rows || (uint)column >= (uint)_grid.Columns) throw new IndexOutOfRangeException();
        return row * _grid.Columns + column;
    }

    bool OnPath(int cell) => _key[cell] is >= 'A' and <= 'D';

    // 'a' and 'A' are both 1 modulo 4, so one sum reads the turn of either case.
    int TurnOf(int cell) => (_key[cell] - 1) & 3;

    void SetTurn(int cell, int turn) => _key[cell] = (char)((OnPath(cell) ? 'A' : 'a') + (turn & 3));

    bool Opens(int cell, Side side) => _kinds[cell] is { } p && (p.MaskAt(TurnOf(cell)) & (1 << (int)side)) != 0;

    void Settle()
    {
        if (Scan(_wet)) { Won = true; return; }
        // Each standing piece joins the path once, so this ends.
        while (true)
        {
            int at = _path[^1];
            var way = WayOn(at, TurnOf(at), _wet[at], out int next);
            switch (way)
            {
                case Way.Win:
                    Won = true;
                    return;
                case Way.RunOn:
                    _key[next] = (char)('A' + TurnOf(next));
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
    bool AnyTurnHelps(int at)
    {
        int turn = TurnOf(at);
        Span<bool> wet = _grid.Cells <= 1024 ? stackalloc bool[_grid.Cells] : new bool[_grid.Cells];
        bool helps = false;
        for (int k = 1; k < _kinds[at]!.Symmetry && !helps; k++)
        {
            SetTurn(at, turn + k);
            helps = Scan(wet) || WayOn(at, TurnOf(at), wet[at], out _) != Way.None;
        }
        SetTurn(at, turn);
        return helps;
    }

    /// <summary>The network scan into <paramref name="wet"/>; true when a wet opening meets the drain.</summary>
    bool Scan(Span<bool> wet)
    {
        wet.Clear();
        int first = _grid.First;
        if (first < 0 || !Opens(first, _grid.FirstEntry)) return false;
        bool drain = false;
        // Each cell is pushed once, when it turns wet, so the board's size bounds the stack.
        int cells = _grid.Cells;
        Span<int> stack = cells <= 1024 ? stackalloc int[cells] : new int[cells];
        int top = 0;
        wet[first] = true;
        stack[top++] = first;
        var kinds = _grid.Kinds;
        while (top > 0)
        {
            int cell = stack[--top];
            int mask = _kinds[cell]!.MaskAt(TurnOf(cell));
            for (int s = 0; s < 4; s++)
            {
                if ((mask & (1 << s)) == 0) continue;
                var side = (Side)s;
                int n = _grid.Step(cell, side);
                if (n < 0) continue;
                if (kinds[n] == CellKind.Target) drain = true;
                else if (!wet[n] && Opens(n, side.Opposite()))
                {
                    wet[n] = true;
                    stack[top++] = n;
                }
            }
        }
        return drain;
    }

    // The newest piece's way on, in the order the game weighs them: the drain along a line, a standing
    // piece not yet on the path, a free place next to an open end.
    Way WayOn(int at, int turn, bool wet, out int next)
    {
        next = -1;
        if (!wet) return Way.None;
        var piece = _kinds[at]!;
        var openings = piece.At(turn);
        var kinds = _grid.Kinds;
        if (PieceKinds.Of(piece.Kind).ExitRule == PieceExitRule.FarDrain || !PlaceBeside(at))
            foreach (var side in openings)
                if (FirstAlong(at, side) is var hit and >= 0 && kinds[hit] == CellKind.Target) return Way.Win;
        foreach (var side in openings)
        {
            int n = _grid.Step(at, side);
            if (n < 0 || kinds[n] != CellKind.Piece || OnPath(n)) continue;
            if (!Opens(n, side.Opposite())) continue;
            next = n;
            return Way.RunOn;
        }
        foreach (var side in openings)
        {
            int n = _grid.Step(at, side);
            if (n < 0 || kinds[n] != CellKind.Place || _kinds[n] != null) continue;
            next = n;
            return Way.Open;
        }
        return Way.None;
    }

    bool PlaceBeside(int at)
    {
        foreach (var side in Sides.All)
        {
            int n = _grid.Step(at, side);
            if (n >= 0 && _grid.Kinds[n] is CellKind.Place or CellKind.Piece) return true;
        }
        return false;
    }

    // The first cell that is not empty along a line from an opening, as an unlimited ray meets it; -1 when none.
    int FirstAlong(int from, Side side)
    {
        for (int d = 1; ; d++)
        {
            int n = _grid.Step(from, side, d);
            if (n < 0 || _grid.Kinds[n] != CellKind.Empty) return n;
        }
    }

    /// <summary>A key that tells apart every state the search must not merge.</summary>
    public string Key()
    {
        // Everything else follows from the cells, the counts, the newest piece and the ending.
        int i = _key.Length - TailLength;
        if (_path.Count > 0)
        {
            var (r, c) = Cell(_path[^1]);
            _key[i] = (char)(r + 1);
            _key[i + 1] = (char)(c + 1);
        }
        else _key[i] = _key[i + 1] = '\0';
        _key[i + 2] = Won ? 'w' : Lost ? 'l' : '-';
        return new string(_key);
    }
}
