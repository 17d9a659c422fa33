using System.Text;

namespace Pipewright.Game.Rules;

/// <summary>
/// The board's rules on the grid of a map: the same decisions the game's pieces make with their rays
/// (the network scan from the source, the exit rules of the newest piece, the onward scan that opens
/// or closes the supply, moves the current place and announces pieces that stood on the board), taken
/// in the order the game's timed steps take them when the player lets the board settle between
/// actions. It is a fast guide for the search; a solution only counts once the real game, replayed,
/// wins it.
/// </summary>
public sealed class BoardSimulation
{
    // A ring of standing pieces could announce one another for ever; the game would too.
    const int MaxSettleSteps = 200;

    readonly BoardMap _map;
    readonly LevelPieces _pieces;
    readonly Piece?[,] _board;
    readonly bool[,] _scanned;
    readonly List<(int R, int C)> _placed = new();
    readonly int[] _counts;
    (int R, int C)? _currentPlace;
    (int R, int C)? _currentPiece;
    bool _supplyOpen = true;

    // Immutable, so a copy of the board shares its pieces: the search clones states by the thousand.
    sealed class Piece(PieceTurns turns, int turn)
    {
        public PieceTurns Turns { get; } = turns;
        public int Turn { get; } = turn & 3;
        public Side[] Openings => Turns.At(Turn);
        public Piece Turned() => new(Turns, Turn + 1);
    }

    public BoardSimulation(BoardMap map, LevelPieces pieces)
    {
        _map = map;
        _pieces = pieces;
        _board = new Piece?[map.Rows, map.Columns];
        _scanned = new bool[map.Rows, map.Columns];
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
        _scanned = (bool[,])other._scanned.Clone();
        _placed.AddRange(other._placed);
        _counts = (int[])other._counts.Clone();
        _currentPlace = other._currentPlace;
        _currentPiece = other._currentPiece;
        _supplyOpen = other._supplyOpen;
        LastLanding = other.LastLanding;
        Won = other.Won;
        Lost = other.Lost;
    }

    public BoardSimulation Clone() => new(this);

    public BoardMap Map => _map;

    public bool Won { get; private set; }
    public bool Lost { get; private set; }
    public bool SupplyOpen => _supplyOpen;
    public IReadOnlyList<int> Counts => _counts;
    public (int Row, int Column)? CurrentPlace => _currentPlace;

    /// <summary>Where the last picked piece landed.</summary>
    public (int Row, int Column)? LastLanding { get; private set; }

    /// <summary>The piece a turn tap turns now: the newest placed or announced one.</summary>
    public (int Row, int Column)? CurrentPiece => _currentPiece;

    /// <summary>Whether a piece stands on the cell (placed by the player or there from the start).</summary>
    public bool HasPiece(int row, int column) => _board[row, column] != null;

    /// <summary>Quarter turns the piece on the cell has taken, 0..3, or -1 when no piece stands there.</summary>
    public int TurnsAt(int row, int column) => _board[row, column] is { } p ? p.Turn & 3 : -1;

    /// <summary>Whether a tap on supply piece <paramref name="slot"/> would create a board piece now.</summary>
    public bool CanPick(int slot) =>
        !Won && _supplyOpen && _counts[slot] > 0 && _currentPlace is { } p && _board[p.R, p.C] == null;

    /// <summary>Taps supply piece <paramref name="slot"/> and lets the board settle. False when the tap would do nothing.</summary>
    public bool Pick(int slot)
    {
        if (!CanPick(slot)) return false;
        _counts[slot]--;
        var piece = new Piece(_pieces.Supply[slot], 0);
        bool hadPrevious = _placed.Count > 0;
        LossOnPick();
        _currentPiece = hadPrevious ? _placed[^1] : null;
        var pending = hadPrevious ? _placed[^1] : ((int, int)?)null;
        // The previous piece's onward scan runs while the new one is in flight.
        if (pending != null) Settle(pending);
        var at = _currentPlace!.Value;
        if (_board[at.R, at.C] != null) { Lost = true; return true; }
        _board[at.R, at.C] = piece;
        _placed.Add(at);
        LastLanding = at;
        if (!hadPrevious) _currentPiece = at;
        Rescan();
        return true;
    }

    /// <summary>Taps a place: the current piece turns a quarter and the board settles. False when nothing would turn.</summary>
    public bool Turn()
    {
        if (Won || _currentPiece is not { } at || _board[at.R, at.C] is not { } piece) return false;
        _board[at.R, at.C] = piece.Turned();
        Rescan();
        return true;
    }

    // The rescan after a landing or a turn: network scan, then the onward scan of the newest piece is
    // scheduled and its exit rule runs, then the onward scans run out.
    void Rescan()
    {
        NetworkScan();
        if (_placed.Count == 0) return;
        _currentPiece = _placed[^1];
        CheckExit(_placed[^1]);
        Settle(_currentPiece);
    }

    void Settle((int R, int C)? next)
    {
        for (int i = 0; next != null; i++)
        {
            if (i == MaxSettleSteps) { Lost = true; return; }
            next = OnwardScan(_currentPiece!.Value);
        }
    }

    void LossOnPick()
    {
        if (_placed.Count > 0 && !IsScanned(_placed[^1])) Lost = true;
    }

    bool IsScanned((int R, int C) cell) => _scanned[cell.R, cell.C];

    void NetworkScan()
    {
        Array.Clear(_scanned);
        var (dr, dc) = _map.SourceFacing.Step();
        var first = (_map.Source.Row + dr, _map.Source.Column + dc);
        if (_board[first.Item1, first.Item2] is { } p && p.Openings.Contains(_map.SourceFacing.Opposite()))
            Scan(first);
    }

    void Scan((int R, int C) cell)
    {
        _scanned[cell.R, cell.C] = true;
        foreach (var side in _board[cell.R, cell.C]!.Openings)
        {
            var hit = Ray(cell, side, joint: true);
            if (hit.Kind == HitKind.Connector && !IsScanned(hit.Cell)) Scan(hit.Cell);
            else if (hit.Kind == HitKind.End) Won = true;
        }
    }

    void CheckExit((int R, int C) cell)
    {
        var piece = _board[cell.R, cell.C]!;
        bool scanned = IsScanned(cell);
        if (piece.Turns.Kind == PieceKind.Straight)
        {
            if (!scanned) return;
            int n = 1;
            foreach (var side in piece.Openings)
            {
                var hit = Ray(cell, side, joint: false);
                if (hit.Kind == HitKind.End) { Won = true; return; }
                if (hit.Kind == HitKind.Place) n--;
            }
            if (n != 0) Lost = true;
            return;
        }
        if (scanned)
            foreach (var side in piece.Openings)
                if (ObstacleWithin(cell, side, 1, 2) && ObstacleWithin(cell, side.Opposite(), 1, 3))
                {
                    Lost = true;
                    return;
                }
        foreach (var side in Sides.All)
        {
            var (r, c) = Next(cell, side, 1);
            if (_map.Inside(r, c) && _map[r, c].Kind is CellKind.Place or CellKind.Piece) return;
        }
        if (scanned)
            foreach (var side in piece.Openings)
                if (Ray(cell, side, joint: false).Kind == HitKind.End) { Won = true; return; }
        Lost = true;
    }

    bool ObstacleWithin((int R, int C) cell, Side side, int from, int to)
    {
        for (int d = from; d <= to; d++)
        {
            var (r, c) = Next(cell, side, d);
            if (_map.Inside(r, c) && _map[r, c].Kind == CellKind.Obstacle) return true;
        }
        return false;
    }

    // Returns the piece whose onward scan runs next (the announcing chain), or null when the board is settled.
    (int R, int C)? OnwardScan((int R, int C) cell)
    {
        var piece = _board[cell.R, cell.C]!;
        bool connected = false, open = true;
        int met = 0;
        foreach (var side in piece.Openings)
        {
            var hit = Ray(cell, side, joint: false);
            if (hit.Kind == HitKind.Connector)
            {
                if (++met == 2) return Announce(hit.Cell);
                connected |= IsScanned(hit.Cell);
            }
            if (hit.Kind == HitKind.Source) connected = true;
            if (hit.Kind == HitKind.Obstacle) { open = false; break; }
        }
        bool ok = connected && open;
        _supplyOpen = ok;
        foreach (var side in piece.Openings)
        {
            var hit = Ray(cell, side, joint: false);
            if (hit.Kind != HitKind.Place) continue;
            _currentPlace = hit.Cell;
            if (!ok) break;
        }
        return null;
    }

    // A piece met by two openings' rays is appended to the placed list as if it were picked.
    (int R, int C)? Announce((int R, int C) cell)
    {
        LossOnPick();
        _currentPiece = _placed[^1];
        _placed.Add(cell);
        return _currentPiece;
    }

    enum HitKind { Nothing, Place, Connector, Body, Obstacle, End, Source }

    readonly record struct Hit(HitKind Kind, (int R, int C) Cell);

    // What a ray from a piece's opening meets first along the board: a joint ray reaches only the
    // next cell, an unlimited one passes over empty cells.
    Hit Ray((int R, int C) from, Side side, bool joint)
    {
        for (int d = 1; ; d++)
        {
            var (r, c) = Next(from, side, d);
            if (!_map.Inside(r, c)) return default;
            var kind = _map[r, c].Kind;
            switch (kind)
            {
                case CellKind.Empty:
                    if (joint) return default;
                    continue;
                case CellKind.Place or CellKind.Piece:
                    if (_board[r, c] is { } other)
                        return new Hit(other.Openings.Contains(side.Opposite()) ? HitKind.Connector : HitKind.Body, (r, c));
                    return joint ? default : new Hit(HitKind.Place, (r, c));
                case CellKind.Obstacle: return new Hit(HitKind.Obstacle, (r, c));
                case CellKind.Target: return new Hit(HitKind.End, (r, c));
                default: return new Hit(HitKind.Source, (r, c));
            }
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
        // One char a cell, then the counts, the current place and piece, the supply and the newest
        // piece: built in one allocation, as the search makes one per state.
        int cells = _map.Rows * _map.Columns;
        return string.Create(cells + 10, this, static (span, sim) =>
        {
            int i = 0;
            for (int r = 0; r < sim._map.Rows; r++)
                for (int c = 0; c < sim._map.Columns; c++)
                    span[i++] = sim._board[r, c] is { } p ? (char)('0' + p.Turn) : '.';
            foreach (int n in sim._counts) span[i++] = (char)(n + 1);
            i = Cell(span, i, sim._currentPlace);
            i = Cell(span, i, sim._currentPiece);
            span[i++] = sim._supplyOpen ? 'o' : 'x';
            Cell(span, i, sim._placed.Count > 0 ? sim._placed[^1] : null);
        });
    }

    static int Cell(Span<char> span, int i, (int R, int C)? cell)
    {
        span[i++] = cell is { } p ? (char)(p.R + 1) : '\0';
        span[i++] = cell is { } q ? (char)(q.C + 1) : '\0';
        return i;
    }
}
