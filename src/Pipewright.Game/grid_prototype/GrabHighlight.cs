using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// Lights the cell that the dragged piece would settle on: the cell object (tagged "Plane") under the
/// piece's own cell, one world unit to a cell. On a board with a <see cref="GridReferee"/> a drop that
/// would be refused (a cell off the board, on a rock or under another piece) shows in
/// <see cref="refusedColor"/> instead, on the cell and on the piece, before the release. Cells are looked
/// up once, by their whole-unit y and z.
/// </summary>
public sealed class GrabHighlight : Component
{
    public Color color = new(1f, 0.85f, 0.3f, 0.6f);

    /// <summary>The light of a drop that would be refused.</summary>
    public Color refusedColor = new(0.95f, 0.2f, 0.15f, 0.7f);

    readonly Dictionary<(int, int), Renderer> _cells = new();
    readonly List<Renderer> _pieceRenderers = new();
    ArraysAddPipes? _arraysAddPipes;
    GridReferee? _referee;
    Renderer? _lit;
    SceneObject? _tinted;
    bool _refused;

    /// <summary>The cell lit now, if any.</summary>
    public SceneObject? Lit => _lit?.Object;

    /// <summary>Whether the drop shown now would be refused.</summary>
    public bool Refused => _refused;

    protected override void OnFirstFrame()
    {
        _arraysAddPipes = World.FindFirst<ArraysAddPipes>();
        _referee = World.FindFirst<GridReferee>();
        foreach (var cell in World.FindWithTag("Plane"))
            if (cell.GetComponent<Renderer>() is { } renderer)
                _cells.TryAdd((Whole(cell.Node.Position.Y), Whole(cell.Node.Position.Z)), renderer);
    }

    protected override void OnFrame()
    {
        Renderer? target = null;
        SceneObject? dragged = null;
        bool refused = false;
        if (_arraysAddPipes?.grabObject is { IsDestroyed: false } grabbed && grabbed.GetComponent<Pipe>() is { } pipe && !pipe.IsStartPipe()
            && grabbed.Node.Position.X < CellCreate.X - 0.3f)
        {
            var p = grabbed.Node.Position;
            var own = (Whole(p.Y), Whole(p.Z));
            _cells.TryGetValue(own, out target);
            if (_referee != null && !_referee.Fits(pipe, own))
            {
                refused = true;
                dragged = grabbed;
            }
        }
        if (target != _lit || refused != _refused)
        {
            _lit?.PropertyBlock.Colors.Remove("_SelectionColor");
            _lit = target;
            _lit?.PropertyBlock.SetColor("_SelectionColor", refused ? refusedColor : color);
        }
        _refused = refused;
        if (dragged != _tinted) Tint(dragged);
    }

    // The piece itself turns red while its drop would be refused, also where no cell is under it.
    void Tint(SceneObject? piece)
    {
        if (_tinted is { IsDestroyed: false })
            foreach (var r in _pieceRenderers) r.PropertyBlock.Colors.Remove("_SelectionColor");
        _pieceRenderers.Clear();
        _tinted = piece;
        if (piece == null) return;
        _pieceRenderers.AddRange(piece.GetComponents<Renderer>());
        foreach (var r in _pieceRenderers) r.PropertyBlock.SetColor("_SelectionColor", refusedColor);
    }

    static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
