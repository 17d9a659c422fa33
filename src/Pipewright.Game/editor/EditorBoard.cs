using Pipewright.Game.Rules;

namespace Pipewright.Game.Editor;

/// <summary>
/// The board the level editor edits: <see cref="Rows"/> × <see cref="Columns"/> cells, the three
/// supply places and a title, with undo and redo of every edit. It becomes a <see cref="BoardMap"/>
/// (<see cref="ToMap"/>) cut to the cells in use: empty rows and columns round the edge change
/// nothing for the rules, as rays pass over empty cells.
/// </summary>
public sealed class EditorBoard
{
    public const int Rows = LevelCode.MaxRows, Columns = LevelCode.MaxColumns;

    /// <summary>Most pieces one supply place hands out (a count is one digit under its piece).</summary>
    public const int MaxCount = 9;

    /// <summary>Edits that can be taken back.</summary>
    public const int MaxUndo = 200;

    MapCell[,] _cells = new MapCell[Rows, Columns];
    SupplySlot[] _supply = DefaultSupply();
    readonly List<Snapshot> _undo = new();
    readonly List<Snapshot> _redo = new();

    readonly record struct Snapshot(MapCell[,] Cells, SupplySlot[] Supply, string Title);

    public string Title { get; private set; } = "";

    public MapCell this[int row, int column] => _cells[row, column];

    public IReadOnlyList<SupplySlot> Supply => _supply;

    public bool CanUndo => _undo.Count > 0;
    public bool CanRedo => _redo.Count > 0;

    /// <summary>Grows by one with every change, undo and redo included (views redraw on a change).</summary>
    public int Version { get; private set; }

    static SupplySlot[] DefaultSupply() => [new(PieceKind.Straight, 4), new(PieceKind.Elbow, 4), new(PieceKind.Straight, 2)];

    public static bool Inside(int row, int column) => row >= 0 && column >= 0 && row < Rows && column < Columns;

    /// <summary>Paints one cell; false when it changed nothing (outside the board, or the same cell again).</summary>
    public bool Paint(int row, int column, EditorBrush brush)
    {
        if (!Inside(row, column)) return false;
        var old = _cells[row, column];
        MapCell cell = brush switch
        {
            EditorBrush.Place => new MapCell(CellKind.Place),
            EditorBrush.Rock => new MapCell(CellKind.Obstacle),
            EditorBrush.Erase => new MapCell(CellKind.Empty),
            EditorBrush.Drain => new MapCell(CellKind.Target),
            EditorBrush.Straight when IsPiece(old, PieceKind.Straight) => Turned(old),
            EditorBrush.Straight => new MapCell(CellKind.Piece, Openings: Normalised(new Openings(Side.Left, Side.Right))),
            EditorBrush.Elbow when IsPiece(old, PieceKind.Elbow) => Turned(old),
            EditorBrush.Elbow => new MapCell(CellKind.Piece, Openings: Normalised(new Openings(Side.Up, Side.Right))),
            EditorBrush.Tap when old.Kind == CellKind.Source => Turned(old),
            _ => new MapCell(CellKind.Source, Side.Right),
        };
        if (cell == old) return false;
        Record();
        // One tap and one drain: painting one moves it.
        if (cell.Kind is CellKind.Source or CellKind.Target)
            for (int r = 0; r < Rows; r++)
                for (int c = 0; c < Columns; c++)
                    if (_cells[r, c].Kind == cell.Kind) _cells[r, c] = new MapCell(CellKind.Empty);
        _cells[row, column] = cell;
        Version++;
        return true;
    }

    /// <summary>Turns the old pipe or the tap on a cell a quarter clockwise; false when nothing there turns.</summary>
    public bool Turn(int row, int column)
    {
        if (!Inside(row, column) || _cells[row, column].Kind is not (CellKind.Piece or CellKind.Source)) return false;
        Record();
        _cells[row, column] = Turned(_cells[row, column]);
        Version++;
        return true;
    }

    static bool IsPiece(MapCell cell, PieceKind kind) => cell.Kind == CellKind.Piece && cell.Openings.Kind == kind;

    static MapCell Turned(MapCell cell) => cell.Kind == CellKind.Source
        ? cell with { Facing = cell.Facing.Clockwise() }
        : cell with { Openings = Normalised(cell.Openings.Turned(1)) };

    // The same openings always read the same way round, so a turned piece equals a painted one.
    static Openings Normalised(Openings o) => o.A <= o.B ? o : new Openings(o.B, o.A);

    /// <summary>Sets the kind a supply place hands out.</summary>
    public bool SetSupplyKind(int slot, PieceKind kind)
    {
        if (slot is < 0 or > 2 || _supply[slot].Kind == kind) return false;
        Record();
        // A fixed arrival turn belongs to the old kind's turns; the new kind arrives at random.
        _supply[slot] = _supply[slot] with { Kind = kind, Arrival = null };
        Version++;
        return true;
    }

    /// <summary>Changes a supply place's count by <paramref name="delta"/>, kept within 1 and <see cref="MaxCount"/>.</summary>
    public bool ChangeCount(int slot, int delta)
    {
        if (slot is < 0 or > 2) return false;
        int count = Math.Clamp(_supply[slot].Count + delta, 1, MaxCount);
        if (count == _supply[slot].Count) return false;
        Record();
        _supply[slot] = _supply[slot] with { Count = count };
        Version++;
        return true;
    }

    public void SetTitle(string title)
    {
        title = title.Trim();
        if (title.Length > LevelCode.MaxTitleLength) title = title[..LevelCode.MaxTitleLength];
        if (title == Title) return;
        Record();
        Title = title;
        Version++;
    }

    /// <summary>Empties the board (an edit, so Undo brings it back).</summary>
    public void Clear()
    {
        Record();
        _cells = new MapCell[Rows, Columns];
        _supply = DefaultSupply();
        Version++;
    }

    /// <summary>
    /// Puts <paramref name="map"/> on the board, centred across and from the top, as one edit. False,
    /// changing nothing, when it is bigger than the board or hands out more than <see cref="MaxCount"/>.
    /// </summary>
    public bool Load(BoardMap map)
    {
        if (map.Rows > Rows || map.Columns > Columns || map.Supply.Count != 3 || map.Supply.Any(s => s.Count is < 1 or > MaxCount)) return false;
        Record();
        _cells = new MapCell[Rows, Columns];
        int left = (Columns - map.Columns) / 2;
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
            {
                var cell = map[r, c];
                _cells[r, left + c] = cell.Kind == CellKind.Piece ? cell with { Openings = Normalised(cell.Openings) } : cell;
            }
        _supply = map.Supply.ToArray();
        Title = map.Title.Length > LevelCode.MaxTitleLength ? map.Title[..LevelCode.MaxTitleLength] : map.Title;
        Version++;
        return true;
    }

    public bool Undo() => Step(_undo, _redo);

    /// <summary>Drops the undo and redo history (a fresh board starts with none).</summary>
    public void ForgetHistory()
    {
        _undo.Clear();
        _redo.Clear();
    }

    public bool Redo() => Step(_redo, _undo);

    bool Step(List<Snapshot> from, List<Snapshot> to)
    {
        if (from.Count == 0) return false;
        to.Add(Take());
        Restore(from[^1]);
        from.RemoveAt(from.Count - 1);
        Version++;
        return true;
    }

    // Every edit keeps the board as it was; a new edit ends what Redo could bring back.
    void Record()
    {
        _undo.Add(Take());
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        _redo.Clear();
    }

    Snapshot Take() => new((MapCell[,])_cells.Clone(), (SupplySlot[])_supply.Clone(), Title);

    void Restore(Snapshot s)
    {
        _cells = (MapCell[,])s.Cells.Clone();
        _supply = (SupplySlot[])s.Supply.Clone();
        Title = s.Title;
    }

    /// <summary>
    /// The board as a map, cut to the cells in use, or null with <paramref name="problem"/> saying in
    /// one line what is missing. The map obeys every rule a shipped map does: it is written out and
    /// read back by <see cref="MapParser"/>.
    /// </summary>
    public BoardMap? ToMap(out string problem, string file = "editor")
    {
        problem = "";
        (int R, int C)? source = null, target = null;
        int top = Rows, bottom = -1, left = Columns, right = -1;
        for (int r = 0; r < Rows; r++)
            for (int c = 0; c < Columns; c++)
            {
                var kind = _cells[r, c].Kind;
                if (kind == CellKind.Empty) continue;
                if (kind == CellKind.Source) source = (r, c);
                if (kind == CellKind.Target) target = (r, c);
                top = Math.Min(top, r); bottom = Math.Max(bottom, r);
                left = Math.Min(left, c); right = Math.Max(right, c);
            }
        if (source is not { } s) { problem = "Put a tap on the board."; return null; }
        if (target == null) { problem = "Put a drain on the board."; return null; }
        var (dr, dc) = _cells[s.R, s.C].Facing.Step();
        if (!Inside(s.R + dr, s.C + dc) || _cells[s.R + dr, s.C + dc].Kind is not (CellKind.Place or CellKind.Piece))
        {
            problem = "The tap must face a place: turn it, or put a place where it points.";
            return null;
        }
        var cells = new MapCell[bottom - top + 1, right - left + 1];
        for (int r = top; r <= bottom; r++)
            for (int c = left; c <= right; c++) cells[r - top, c - left] = _cells[r, c];
        var map = new BoardMap(file, Title, cells, _supply.ToArray(), tutorial: false);
        try { return MapParser.Parse(MapWriter.Write(map), file); }
        catch (MapException e) { problem = e.Problem; return null; }
    }
}
