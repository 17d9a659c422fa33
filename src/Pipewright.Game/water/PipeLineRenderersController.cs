using Pipewright.Engine;

namespace Pipewright.Game.Water;

/// <summary>The water lines of one piece, one per connector; every piece starts with its lines hidden.</summary>
public sealed class PipeLineRenderersController : Component
{
    [SceneField] ConnectionLineRenderer[] _lineRenderers = [];

    public IReadOnlyList<ConnectionLineRenderer> LineRenderers => _lineRenderers;

    // At creation rather than before the first frame: a piece that Undo's replay fills in its first
    // frame keeps the water it was given.
    protected override void OnCreate()
    {
        foreach (var line in _lineRenderers)
        {
            if (line == null) continue;
            line.SetUpLineRenderer();
            line.ActivateOrDeactivateLineRenderer(false);
        }
    }

    /// <summary>Switches on every other line of the piece and grows it from the centre.</summary>
    public void ActivateOtherLineRenderers(ConnectionLineRenderer connectionLine)
    {
        foreach (var line in _lineRenderers)
        {
            if (line == null || line == connectionLine) continue;
            line.ActivateOrDeactivateLineRenderer(true);
            line.DrawLineFromCenters();
        }
    }

    /// <summary>Drains every line of the piece back into its centre.</summary>
    public void DisableLineRenderers()
    {
        foreach (var line in _lineRenderers) line?.DisableLineRenderer();
    }
}
