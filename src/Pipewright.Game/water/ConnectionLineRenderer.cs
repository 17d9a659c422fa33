using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Water;

/// <summary>
/// The water line of one connector, between the piece's centre and the connector's mouth. Fills in
/// from the mouth, fills out from the centre and drains back into the centre; a completed fill-out
/// starts the follow-on line, the entry line of the next piece.
/// </summary>
public sealed class ConnectionLineRenderer : InjectedMono
{
    const float Arrive = 0.05f;

    [SceneField] LineRenderer? _lineRenderer;
    [SceneField] SceneObject? _center;
    [SceneField] LineRendererConfig? _lineRendererConfig;
    [SceneField] SceneObject? _lineRendererStart;
    PipeLineRenderersController? _pipeLineRenderersController;
    PipeController? _pipeController;
    ConnectionLineRenderer? _next;

    public LineRenderer? LineRenderer => _lineRenderer;

    /// <summary>The entry line of the next piece, set by the network scan; never cleared.</summary>
    public ConnectionLineRenderer? Next => _next;

    PipeLineRenderersController? Group => _pipeLineRenderersController ??= GetComponentInParent<PipeLineRenderersController>();
    PipeController? Piece => _pipeController ??= GetComponentInParent<PipeController>();

    internal bool IsPieceFilled => Piece?.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled;

    protected override void OnFirstFrame()
    {
        _pipeLineRenderersController = GetComponentInParent<PipeLineRenderersController>();
        _pipeController = GetComponentInParent<PipeController>();
    }

    /// <summary>Switches the line on and grows it from the mouth towards the centre.</summary>
    public void StartDrawLine()
    {
        ActivateOrDeactivateLineRenderer(true);
        StartSequence(DrawLineFromStart());
    }

    /// <summary>Grows the line from the centre towards the mouth.</summary>
    public void DrawLineFromCenters() => StartSequence(DrawLineFromCenter());

    /// <summary>Drains this line back into the centre.</summary>
    public void DisableLineRenderer() => StartSequence(DrawLineToCenterFromStart());

    /// <summary>
    /// The line full at once, with nothing running on it: drawn from the mouth in for the opening the
    /// water came in by (<paramref name="entry"/>), from the centre out for the others, as a fill leaves it.
    /// </summary>
    public void ShowFull(bool entry)
    {
        StopAllSequences();
        ActivateOrDeactivateLineRenderer(true);
        SetPoint(0, entry ? Mouth : Center);
        SetPoint(1, entry ? Center : Mouth);
    }

    /// <summary>The line gone at once, with nothing running on it.</summary>
    public void HideNow()
    {
        StopAllSequences();
        ActivateOrDeactivateLineRenderer(false);
    }

    public void ActivateOrDeactivateLineRenderer(bool activation) => _lineRenderer?.Object.SetActive(activation);

    public void SetUpLineRenderer()
    {
        if (_lineRenderer == null || _lineRendererConfig == null) return;
        _lineRenderer.SharedMaterial = _lineRendererConfig.LineMaterial;
        _lineRenderer.StartWidth = _lineRendererConfig.LineWidth;
        _lineRenderer.EndWidth = _lineRendererConfig.LineWidth;
    }

    public bool CheckIfIsFilled() => IsPieceFilled;

    public void AddNextOne(ConnectionLineRenderer lineRenderer) => _next = lineRenderer;

    Vector3 Mouth => (_lineRendererStart ?? Object).Node.Position;
    Vector3 Center => (_center ?? Piece?.Object ?? Object).Node.Position;
    float Step => (_lineRendererConfig?.Speed ?? 5f) / 100f;

    IEnumerator<Wait> DrawLineFromStart()
    {
        SetPoint(0, Mouth);
        foreach (var wait in MoveEnd(towardsCenter: true)) yield return wait;
        Group?.ActivateOtherLineRenderers(this);
    }

    IEnumerator<Wait> DrawLineFromCenter()
    {
        SetPoint(0, Center);
        foreach (var wait in MoveEnd(towardsCenter: false)) yield return wait;
        if (Piece != null) Piece.PipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsFilled;
        // A follow-on line of a piece that Undo took away has gone with it.
        if (_next is { IsDestroyed: false }) _next.StartDrawLine();
    }

    IEnumerator<Wait> DrawLineToCenterFromStart()
    {
        SetPoint(0, Center);
        foreach (var wait in MoveEnd(towardsCenter: true)) yield return wait;
        ActivateOrDeactivateLineRenderer(false);
    }

    // Moves the line's end from the mouth to the centre, or back, one step every 0.01 s; the target is
    // read again each step, as the piece may still be moving.
    IEnumerable<Wait> MoveEnd(bool towardsCenter)
    {
        var p = towardsCenter ? Mouth : Center;
        SetPoint(1, p);
        while (Vector3.Distance(p, Target()) >= Arrive)
        {
            p += Vector3.Normalize(Target() - p) * Step;
            SetPoint(1, p);
            yield return Wait.Seconds(0.01f);
        }
        SetPoint(1, Target());

        Vector3 Target() => towardsCenter ? Center : Mouth;
    }

    // Points are world positions; a line kept in local space gets them converted.
    void SetPoint(int index, Vector3 world)
    {
        if (_lineRenderer == null) return;
        _lineRenderer.SetPosition(index, _lineRenderer.UseWorldSpace ? world : _lineRenderer.Node.InverseTransformPoint(world));
    }
}
