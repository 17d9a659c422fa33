using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;
using Pipewright.Game.Water;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>
/// A piece: its states and its four look-ups, all by rays from its connectors — the network scan,
/// the onward scan that opens or closes the supply and moves the current place, the exit rules of
/// straight and elbow pieces, and the win sequence.
/// </summary>
public sealed class PipeController : InjectedMono
{
    static readonly Vector3[] BoardDirections = [Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    [In] PipesManager _pipesManager = null!;
    [In] InstalationPlaceSystem _installationPlaceSystem = null!;
    [In] DataHandler _dataHandler = null!;
    RotationPipeController? _rotationPipeController;
    [SceneField] ConnectionController[] _connectionControllers = [];
    [SceneField] Renderer? _pipeRenderer;
    [SceneField] Enums.PipeType _pipeType;
    [SceneField] Enums.NodeStatus _nodeStatus = Enums.NodeStatus.IsNotScanned;
    [SceneField] Enums.ConnectionsStatus _connectionsStatus;
    [SceneField] Enums.SelectionStatus _selectionStatus;
    [SceneField] Enums.PipeWaterFillingStatus _pipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsNotFilled;

    public Enums.NodeStatus NodeStatus { get => _nodeStatus; set => _nodeStatus = value; }
    public Enums.ConnectionsStatus ConnectionsStatus { get => _connectionsStatus; set => _connectionsStatus = value; }
    public Enums.SelectionStatus SelectionStatus { get => _selectionStatus; set => _selectionStatus = value; }
    public Enums.PipeWaterFillingStatus PipeWaterFillingStatus { get => _pipeWaterFillingStatus; set => _pipeWaterFillingStatus = value; }
    public Enums.PipeType PipeType { get => _pipeType; set => _pipeType = value; }

    /// <summary>The piece's connectors, in the order of every scan.</summary>
    public IReadOnlyList<ConnectionController> ConnectionControllers => _connectionControllers;

    /// <summary>The piece's turn animator, taken before its first frame.</summary>
    public RotationPipeController? RotationPipeController => _rotationPipeController ??= GetComponent<RotationPipeController>();

    internal bool IsScanned => _nodeStatus == Enums.NodeStatus.IsScanned;

    protected override void OnFirstFrame() => _rotationPipeController = GetComponent<RotationPipeController>();

    /// <summary>Forwards to the piece's quarter turn.</summary>
    public void RotatePipe() => RotationPipeController?.Rotate();

    // ------------------------------------------------------------------ network scan

    /// <summary>Enters this piece into the current network scan.</summary>
    public void StartScanning()
    {
        _pipesManager.AddInList(this);
        ScanRestOfConnections();
    }

    // Depth first in connector order: the part of the network behind each joint is walked before the
    // next connector is looked at; a piece already reached in this scan is not entered again.
    void ScanRestOfConnections()
    {
        _nodeStatus = Enums.NodeStatus.IsScanned;
        foreach (var c in _connectionControllers)
        {
            if (c == null || !c.Cast(out var hit, BoardAxes.JointRay)) continue;
            var tag = hit.Object.Tag;
            if (tag == BoardAxes.ConnectionTag && hit.Object.GetComponent<ConnectionController>() is { } o)
            {
                o.ConnectionStatus = Enums.ConnectionStatus.IsConnected;
                c.ConnectionStatus = Enums.ConnectionStatus.IsConnected;
                if (o.PipeController is not { } other || other.IsScanned) continue;
                o.ScanAllConnections();
                c.FillNextPipe(o);
            }
            else if (tag == BoardAxes.EndTag)
            {
                World.Log.Info("win");
                StartSequence(EnableWinPopUp());
            }
        }
    }

    // ------------------------------------------------------------------ onward scan

    /// <summary>
    /// Opens the supply when this piece is connected and unobstructed, moves the current place to the
    /// free place its opening faces, or announces a piece that stood on the board when two openings
    /// meet connectors of other pieces.
    /// </summary>
    public void ScanNextPlacingBlock()
    {
        if (_dataHandler._SpriteRenderer is { } marker)
            marker.Node.Position = Node.Position + 0.3f * BoardAxes.Right;

        bool connected = false, open = true;
        int met = 0;
        foreach (var c in _connectionControllers)
        {
            if (c == null || !c.Cast(out var hit)) continue;
            if (hit.Object.GetComponent<ConnectionController>() is { } o)
            {
                met++;
                if (met == 2)
                {
                    if (o.PipeController is { } announced)
                        _signalBus.Fire(new PipesManager.OnCreateNewPipe(announced));
                    return;
                }
                connected = connected || o.PipeController is { IsScanned: true };
            }
            connected = connected || hit.Object.GetComponent<StartConnectionController>() != null;
            if (hit.Object.Tag == BoardAxes.ObstacleTag)
            {
                open = false;
                break;
            }
        }

        bool ok = connected && open;
        MoveCurrentPlace(ok);
        // An opening that faces no free place leaves the current place under a piece; a pick now would
        // land a second piece on that cell, so the supply stays closed until a turn finds a way on.
        if (ok && _installationPlaceSystem.CurrentPlaceController is { HoldsPiece: true }) ok = false;
        _dataHandler.EnabledNext?.Object.SetActive(ok);
        if (ok) _pipesManager.EnableNewPipes();
        else _pipesManager.DisableNewPipes();
        _pipesManager.SupplyDecided(ok, this);
    }

    // The last free place an opening faces becomes the current place (the first one when the piece has no way on).
    void MoveCurrentPlace(bool ok)
    {
        foreach (var c in _connectionControllers)
        {
            if (c == null || !c.Cast(out var hit)) continue;
            if (hit.Object.GetComponent<InstalationPlaceController>() is not { } p) continue;
            _installationPlaceSystem.SetNewController(p, false);
            if (!ok) return;
            p.PermanentColor(Color.Green);
        }
    }

    // ------------------------------------------------------------------ exit rules

    /// <summary>A scanned straight piece has a way on when exactly one opening faces a free place; seeing the target wins.</summary>
    public bool CheckStraightConnections()
    {
        if (!IsScanned) return true;
        int n = 1;
        foreach (var c in _connectionControllers)
        {
            if (c == null || !c.Cast(out var hit)) continue;
            if (hit.Object.Tag == BoardAxes.EndTag)
            {
                StartWin();
                return true;
            }
            if (hit.Object.GetComponent<InstalationPlaceController>() != null) n--;
        }
        return n == 0;
    }

    /// <summary>
    /// An elbow loses when an obstacle faces one opening and another lies behind it; otherwise it has
    /// a way on when a place lies next to it in a board direction, or when it is scanned and sees the target.
    /// </summary>
    public bool CheckElbowConnections()
    {
        if (IsScanned)
        {
            foreach (var c in _connectionControllers)
            {
                if (c == null) continue;
                if (!World.Physics.Raycast(c.Node.Position, c.Direction, out var front, 2f, BoardAxes.ObstacleMask)) continue;
                if (front.Object.Tag != BoardAxes.ObstacleTag) continue;
                if (World.Physics.Raycast(c.Node.Position, -c.Direction, out var back, 3f, BoardAxes.ObstacleMask)
                    && back.Object.GetComponent<InstalationPlaceController>() == null)
                {
                    World.Log.Info("lose");
                    return false;
                }
            }
        }
        foreach (var direction in BoardDirections)
        {
            if (World.Physics.Raycast(Node.Position, direction, out var hit, 1.2f, BoardAxes.PlaceMask)
                && hit.Object.GetComponent<InstalationPlaceController>() != null)
                return true;
        }
        foreach (var c in _connectionControllers)
        {
            if (c == null || !c.Cast(out var hit)) continue;
            if (hit.Object.Tag == BoardAxes.EndTag && IsScanned)
            {
                StartWin();
                return true;
            }
        }
        return false;
    }

    void StartWin()
    {
        StopAllSequences();
        StartSequence(EnableWinPopUp());
    }

    // The win does not wait for the water: the signal follows 0.5 s after the scan that met the target.
    IEnumerator<Wait> EnableWinPopUp()
    {
        _pipesManager.DisableRotation();
        yield return Wait.Seconds(0.2f);
        _dataHandler._SpriteRenderer?.Object.SetActive(false);
        _dataHandler.EnabledNext?.Object.SetActive(false);
        yield return Wait.Seconds(0.3f);
        _signalBus.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
    }

    /// <summary>Sets the brightness of the piece's look ("_ColorBlicker", 0.5 as authored); its rims follow the body.</summary>
    public void SetBrightness(float brightness) => _pipeRenderer?.PropertyBlock.SetFloat("_ColorBlicker", brightness);

    /// <summary>Lays a colour over the piece's look ("_SelectionColor", by its alpha); its rims follow the body.</summary>
    public void SetTint(Color tint) => _pipeRenderer?.PropertyBlock.SetColor("_SelectionColor", tint);

    /// <summary>Sets the piece's opacity: 0.2 while the supply is closed, 1 otherwise.</summary>
    public void SetTransparent(bool set)
    {
        if (_pipeRenderer == null) return;
        var block = new PropertyBlock();
        PropertyBlocks.Read(_pipeRenderer, block);
        block.SetFloat("_Alpha", set ? 0.2f : 1f);
        PropertyBlocks.Write(_pipeRenderer, block);
    }
}
