namespace Pipewright.Game.Rules;

/// <summary>
/// A lower bound on the pieces a board still needs, for the hint's search to aim with (A*). Every
/// further piece lands on the current place, and each next current place is one a ray from the
/// newest piece's open end joins (the next cell, never one across a gap), so the pieces still to come
/// lie on a chain of neighbouring cells from the current place to a cell that sees the drain along a line. Counting only the free places
/// on the cheapest chain (cells that already hold a piece count nothing) never overstates what is
/// needed. A board from whose current place no such chain exists cannot be won at all.
/// </summary>
public sealed class RouteBound
{
    /// <summary>What <see cref="Pieces"/> returns for a board that cannot reach the drain.</summary>
    public const int Unreachable = int.MaxValue;

    readonly BoardMap _map;
    readonly bool[,] _seesDrain;
    readonly int[,] _cost;
    readonly LinkedList<(int R, int C)> _queue = new();

    public RouteBound(BoardMap map)
    {
        _map = map;
        _seesDrain = new bool[map.Rows, map.Columns];
        _cost = new int[map.Rows, map.Columns];
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (IsCell(r, c))
                    foreach (var side in Sides.All)
                        if (Along(r, c, side) is { } hit && map[hit.R, hit.C].Kind == CellKind.Target) _seesDrain[r, c] = true;
    }

    bool IsCell(int r, int c) => _map[r, c].Kind is CellKind.Place or CellKind.Piece;

    // The first cell that is not empty along a line from (r, c), as a ray meets it.
    (int R, int C)? Along(int r, int c, Side side)
    {
        var (dr, dc) = side.Step();
        for (r += dr, c += dc; _map.Inside(r, c); r += dr, c += dc)
            if (_map[r, c].Kind != CellKind.Empty) return (r, c);
        return null;
    }

    /// <summary>At least this many more pieces win <paramref name="state"/>; 0 once won.</summary>
    public int Pieces(BoardSimulation state)
    {
        if (state.Won) return 0;
        if (state.CurrentPlace is not { } start) return Unreachable;
        // Cheapest chain by free places: a 0-1 search, as a free place costs one and a piece nothing.
        for (int r = 0; r < _map.Rows; r++)
            for (int c = 0; c < _map.Columns; c++) _cost[r, c] = Unreachable;
        _queue.Clear();
        _cost[start.Row, start.Column] = state.HasPiece(start.Row, start.Column) ? 0 : 1;
        _queue.AddLast(start);
        while (_queue.First is { } node)
        {
            _queue.RemoveFirst();
            var (r, c) = node.Value;
            if (_seesDrain[r, c]) return _cost[r, c];
            foreach (var side in Sides.All)
            {
                var (dr, dc) = side.Step();
                var next = (R: r + dr, C: c + dc);
                if (!_map.Inside(next.R, next.C) || !IsCell(next.R, next.C)) continue;
                int step = state.HasPiece(next.R, next.C) ? 0 : 1;
                int cost = _cost[r, c] + step;
                if (cost >= _cost[next.R, next.C]) continue;
                _cost[next.R, next.C] = cost;
                if (step == 0) _queue.AddFirst(next);
                else _queue.AddLast(next);
            }
        }
        return Unreachable;
    }
}
