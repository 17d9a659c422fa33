using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Water;

namespace Pipewright.Game.Board;

/// <summary>
/// One opening of a piece. Its position is the mouth; its direction runs from the piece's centre to
/// the mouth. Marks joints and starts or chains the water across them.
/// </summary>
public sealed class ConnectionController : InjectedMono
{
    [In] PipeLineRendererSystem _pipeLineRendererSystem = null!;
    PipeController? _pipeController;
    [SceneField] Enums.ConnectionStatus _connectionStatus;
    ConnectionLineRenderer? _connectionLineRenderer;

    /// <summary>The piece this opening belongs to: the nearest on this object or its ancestors.</summary>
    public PipeController? PipeController => _pipeController ??= GetComponentInParent<PipeController>();

    public Enums.ConnectionStatus ConnectionStatus { get => _connectionStatus; set => _connectionStatus = value; }

    ConnectionLineRenderer? Line => _connectionLineRenderer ??= GetComponent<ConnectionLineRenderer>();

    /// <summary>Unit direction of the opening, from the piece's centre to the mouth.</summary>
    public Vector3 Direction
    {
        get
        {
            var d = Node.Position - (PipeController?.Node.Position ?? Node.Position);
            return d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
        }
    }

    protected override void OnFirstFrame()
    {
        _pipeController = GetComponentInParent<PipeController>();
        _connectionLineRenderer = GetComponent<ConnectionLineRenderer>();
    }

    /// <summary>The connector ray: from the mouth outwards, on every layer.</summary>
    internal bool Cast(out RayHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Physics.Raycast(Node.Position, Direction, out hit, maxDistance);

    protected override void OnFrame()
    {
        if (!World.Debug.Enabled) return;
        World.Debug.DrawLine(Node.Position, Node.Position + Direction * BoardAxes.JointRay,
            _connectionStatus == Enums.ConnectionStatus.IsConnected ? Color.Red : Color.Black);
    }

    /// <summary>Enters this connector's piece into the scan.</summary>
    public void ScanAllConnections()
    {
        _connectionStatus = Enums.ConnectionStatus.IsConnected;
        if (PipeController is not { } piece) return;
        piece.Entry = this;
        piece.StartScanning();
    }

    /// <summary>Starts water in this connector's piece if it has none.</summary>
    public void StartDrawLine()
    {
        var piece = PipeController;
        if (piece == null || piece.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled) return;
        if (GetComponentInParent<PipeLineRenderersController>() is { } group) _pipeLineRendererSystem.AddToList(group);
        Line?.StartDrawLine();
        piece.PipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsFilled;
    }

    /// <summary>Wires water from this connector's piece into the piece of <paramref name="controller"/>, met at a joint.</summary>
    public void FillNextPipe(ConnectionController controller)
    {
        var lr = controller.GetComponent<ConnectionLineRenderer>();
        if (lr == null) return;
        var group = lr.Object.GetComponentInParent<PipeLineRenderersController>();
        bool downstreamFilled = lr.IsPieceFilled;
        if (PipeController?.PipeWaterFillingStatus != Enums.PipeWaterFillingStatus.IsFilled)
        {
            if (downstreamFilled) return;
            // Chained: the water starts into the next piece once it has run out through this opening.
            Line?.AddNextOne(lr);
        }
        else
        {
            if (downstreamFilled) return;
            lr.StartDrawLine();
        }
        if (group != null) _pipeLineRendererSystem.AddToList(group);
    }
}
