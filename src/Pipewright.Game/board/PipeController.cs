using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;
using Pipewright.Game.Water;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>
/// A piece: its states and its look-ups, all by rays from its connectors — the network scan, the
/// decision of the newest piece (win, run on, open or close the supply, or lose when no turn helps),
/// and the win sequence. Straight and elbow pieces follow the same rules.
/// </summary>
public sealed class PipeController : InjectedMono
{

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

    /// <summary>The opening the latest scan entered this piece through: its water line runs in from the mouth.</summary>
    public ConnectionController? Entry { get; internal set; }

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

    /// <summary>What an opening of the newest piece gives it, in the order the piece weighs them.</summary>
    internal enum WayOn
    {
        /// <summary>No way on: the supply closes.</summary>
        None,
        /// <summary>An opening's line meets the drain first.</summary>
        Win,
        /// <summary>A joint into a piece that stood on the board and that the path has not taken yet.</summary>
        RunOn,
        /// <summary>A free place next to an open end.</summary>
        Open,
    }

    /// <summary>
    /// The newest piece's decision, once it has settled: win at a drain its line meets, run on into a
    /// standing piece it joins, or open the supply and move the current place to the free place its
    /// open end joins. Otherwise the supply closes, and the level is lost when no quarter turn of the
    /// piece would give it a way on. A piece that is no longer the newest decides nothing.
    /// </summary>
    public void ScanNextPlacingBlock()
    {
        if (_pipesManager.LevelOver || !_pipesManager.IsNewest(this)) return;
        if (_dataHandler._SpriteRenderer is { } marker)
            marker.Node.Position = Node.Position + 0.3f * BoardAxes.Right;

        switch (FindWayOn(IsScanned, out var place, out var runInto))
        {
            case WayOn.Win:
                StartWin();
                return;
            case WayOn.RunOn:
                _signalBus.Fire(new PipesManager.OnCreateNewPipe(runInto!));
                return;
            case WayOn.Open:
                _installationPlaceSystem.SetNewController(place!, false);
                place!.PermanentColor(Color.Green);
                _dataHandler.EnabledNext?.Object.SetActive(true);
                _pipesManager.EnableNewPipes();
                _pipesManager.SupplyDecided(true, this);
                return;
            default:
                _dataHandler.EnabledNext?.Object.SetActive(false);
                _pipesManager.DisableNewPipes();
                if (!AnyTurnHelps()) _pipesManager.LoseOn(this);
                else _pipesManager.SupplyDecided(false, this);
                return;
        }
    }

    /// <summary>
    /// The way on this piece has as it stands when it is <paramref name="wet"/>. Only the drain is seen
    /// along a line; a place or a piece counts only within a joint ray, so an open end facing an empty
    /// cell, a rock, the edge or nothing has no way on.
    /// </summary>
    internal WayOn FindWayOn(bool wet, out InstalationPlaceController? place, out PipeController? runInto)
    {
        place = null;
        runInto = null;
        if (!wet) return WayOn.None;
        if (Rules.PieceKinds.Of(_pipeType).ExitRule == Rules.PieceExitRule.FarDrain || !PlaceBeside())
            foreach (var c in _connectionControllers)
                if (c != null && c.Cast(out var hit) && hit.Object.Tag == BoardAxes.EndTag) return WayOn.Win;
        foreach (var c in _connectionControllers)
        {
            if (c == null || !c.Cast(out var hit, BoardAxes.JointRay) || hit.Object.Tag != BoardAxes.ConnectionTag) continue;
            if (hit.Object.GetComponent<ConnectionController>()?.PipeController is not { } other || other == this) continue;
            if (!_pipesManager.ThisOneIsObstacle(other) || _pipesManager.IsOnPath(other)) continue;
            runInto = other;
            return WayOn.RunOn;
        }
        foreach (var c in _connectionControllers)
        {
            if (c == null || !c.Cast(out var hit, BoardAxes.JointRay)) continue;
            if (hit.Object.GetComponent<InstalationPlaceController>() is not { } p) continue;
            place = p;
            return WayOn.Open;
        }
        return WayOn.None;
    }

    static readonly Vector3[] BoardDirections = [Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];

    // A place, free or taken, next to the piece: the 1.2-unit rays from its centre see only places.
    bool PlaceBeside()
    {
        foreach (var direction in BoardDirections)
            if (World.Physics.Raycast(Node.Position, direction, out var hit, 1.2f, BoardAxes.PlaceMask)
                && hit.Object.GetComponent<InstalationPlaceController>() != null)
                return true;
        return false;
    }

    /// <summary>
    /// Whether some other quarter turn of this piece would win, run on or open the supply. Asks the
    /// board's own scans: the piece is set to each turn for the look and set back, all inside this call,
    /// so no frame ever shows it.
    /// </summary>
    internal bool AnyTurnHelps()
    {
        var rotation = Node.Rotation;
        int symmetry = Rules.PieceKinds.Of(_pipeType).Symmetry;
        bool helps = false;
        for (int k = 1; k < symmetry && !helps; k++)
        {
            Node.Rotation = rotation * Rotations.QuarterTurn(Axis.Z, k);
            var reached = _pipesManager.DryScan(out bool drain);
            helps = drain || FindWayOn(reached.Contains(this), out _, out _) != WayOn.None;
        }
        Node.Rotation = rotation;
        return helps;
    }

    /// <summary>Adds this piece and every piece joined to it that is not in <paramref name="reached"/> yet; true when one of them meets the drain.</summary>
    internal bool Reach(HashSet<PipeController> reached, Stack<PipeController> stack)
    {
        bool drain = false;
        reached.Add(this);
        stack.Clear();
        stack.Push(this);
        while (stack.Count > 0)
        {
            var piece = stack.Pop();
            foreach (var c in piece._connectionControllers)
            {
                if (c == null || !c.Cast(out var hit, BoardAxes.JointRay)) continue;
                if (hit.Object.Tag == BoardAxes.EndTag) drain = true;
                else if (hit.Object.Tag == BoardAxes.ConnectionTag
                         && hit.Object.GetComponent<ConnectionController>()?.PipeController is { } other
                         && reached.Add(other))
                    stack.Push(other);
            }
        }
        return drain;
    }

    internal void StartWin()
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
