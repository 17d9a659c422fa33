using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// Lights the cell that the dragged piece would settle on: the cell object (tagged "Plane") under the
/// piece's centre, one world unit to a cell. Cells are looked up once, by their whole-unit y and z.
/// </summary>
public sealed class GrabHighlight : Component
{
    public Color color = new(1f, 0.85f, 0.3f, 0.6f);

    readonly Dictionary<(int, int), Renderer> _cells = new();
    ArraysAddPipes? _arraysAddPipes;
    Renderer? _lit;

    /// <summary>The cell lit now, if any.</summary>
    public SceneObject? Lit => _lit?.Object;

    protected override void OnFirstFrame()
    {
        _arraysAddPipes = World.FindFirst<ArraysAddPipes>();
        foreach (var cell in World.FindWithTag("Plane"))
            if (cell.GetComponent<Renderer>() is { } renderer)
                _cells.TryAdd((Whole(cell.Node.Position.Y), Whole(cell.Node.Position.Z)), renderer);
    }

    protected override void OnFrame()
    {
        Renderer? target = null;
        if (_arraysAddPipes?.grabObject is { IsDestroyed: false } grabbed && grabbed.GetComponent<Pipe>() is { } pipe && !pipe.IsStartPipe()
            && grabbed.Node.Position.X < CellCreate.X - 0.3f)
        {
            var p = grabbed.Node.Position;
            _cells.TryGetValue((Whole(p.Y), Whole(p.Z)), out target);
        }
        if (target == _lit) return;
        _lit?.PropertyBlock.Colors.Remove("_SelectionColor");
        _lit = target;
        _lit?.PropertyBlock.SetColor("_SelectionColor", color);
    }

    static int Whole(float v) => (int)MathF.Round(v, MidpointRounding.ToEven);
}
