using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;
using Pipewright.Game.Water;

namespace Pipewright.Game.Board;

/// <summary>
/// The board's bookkeeper: spawns the three supply pieces, counts what each supply place still hands
/// out, keeps the placed pieces, the pieces that stood on the board from the start and the pieces the
/// latest scan reached, starts every rescan, opens and closes the supply, and declares the loss.
/// </summary>
public sealed class PipesManager : InjectedMono
{
    /// <summary>A piece was created on the board, or an onward scan reached a piece that stood there.</summary>
    public readonly record struct OnCreateNewPipe(PipeController PipeController);

    /// <summary>
    /// An onward scan opened the supply, or closed it because <paramref name="PipeController"/>, the
    /// piece that turns on a tap, has no way on yet. Not sent once the level is won or lost.
    /// </summary>
    public readonly record struct OnSupplyDecided(bool IsOpen, PipeController PipeController);

    /// <summary>The level is lost: <paramref name="PipeController"/> is the piece that had no way on.</summary>
    public readonly record struct OnPieceLost(PipeController PipeController);

    [In] PipesSelector _pipesSelector = null!;
    [In] RotationManager _rotationManager = null!;
    [In] ConfigsHandler _configsHandler = null!;
    [In] InstalationPlaceSystem _instalationPlaceSystem = null!;
    [In] DataHandler _dataHandler = null!;
    [In] PipeLineRendererSystem _pipeLineRendererSystem = null!;

    SceneObject[] _transforms = [];
    [SceneField] List<SceneObject?> _startingPipes = new();
    StartConnectionController? _startConnectionController;
    [SceneField] List<PipeController> _placedPipes = new();
    [SceneField] List<PipeController> _pipeObstacles = new();
    [SceneField] List<PipeController> _connectedPipes = new();
    int _firstPlaceCount, _secondPlaceCount, _thirdPlaceCount;
    bool _levelOver;

    public StartConnectionController? StartConnectionController => _startConnectionController;

    /// <summary>The level has been won (the win sequence started) or lost; the board keeps running, but asks nothing more of the player.</summary>
    public bool LevelOver => _levelOver;

    /// <summary>The pieces the latest network scan reached, in the order reached.</summary>
    public List<PipeController> ConnectedPipes
    {
        get => _connectedPipes;
        set => _connectedPipes = value;
    }

    /// <summary>Pieces created on the board and pieces announced by onward scans; the last is the newest.</summary>
    public IReadOnlyList<PipeController> PlacedPipes => _placedPipes;

    /// <summary>The pieces that stood on the board when the supply positions arrived.</summary>
    public IReadOnlyList<PipeController> PipeObstacles => _pipeObstacles;

    /// <summary>The spawned supply pieces, entry 0 for supply place "1"; null where the template was missing.</summary>
    public IReadOnlyList<SceneObject?> StartingPipes => _startingPipes;

    /// <summary>Pieces left at supply place 1, 2 or 3.</summary>
    public int CountOf(int place) => place switch
    {
        1 => _firstPlaceCount,
        2 => _secondPlaceCount,
        3 => _thirdPlaceCount,
        _ => throw new ArgumentOutOfRangeException(nameof(place), place, "Supply places are 1, 2 and 3."),
    };

    public override void OnSyncStart()
    {
        _signalBus.Sub<PipesPositionController.OnSyncSendArray>(OnSyncSetTransform);
        _signalBus.Sub<OnCreateNewPipe>(AddNewPipe);
    }

    protected override void OnFirstFrame()
    {
        var config = _configsHandler.PipesConfig;
        if (config == null)
            World.Log.Warning($"{this}: the level sets no PipesConfig (ConfigsHandler._pipesConfig); every supply place hands out nothing.");
        else
        {
            _firstPlaceCount = config.FirstPlacePipeCount;
            _secondPlaceCount = config.SecondPlacePipeCount;
            _thirdPlaceCount = config.ThirdlacePipeCount;
        }
        _placedPipes = new List<PipeController>();
        _pipeObstacles = new List<PipeController>();
        _connectedPipes = new List<PipeController>();
        _startConnectionController = World.FindFirst<StartConnectionController>();
        if (_startConnectionController == null)
            World.Log.Warning($"{this}: the level has no water source (StartConnectionController); no piece can be placed or scanned.");
    }

    void OnSyncSetTransform(PipesPositionController.OnSyncSendArray signal)
    {
        _transforms = signal.PipesTransform ?? [];
        _pipeObstacles.AddRange(World.FindAll<PipeController>());
        foreach (var p in _pipeObstacles) _standingStart[p] = p.Node.Rotation;
        _signalBus.Fire(new PipesCountUI.OnrefreshPipesCount(1, _firstPlaceCount));
        _signalBus.Fire(new PipesCountUI.OnrefreshPipesCount(2, _secondPlaceCount));
        _signalBus.Fire(new PipesCountUI.OnrefreshPipesCount(3, _thirdPlaceCount));
        InstantiatePipes();
    }

    void InstantiatePipes()
    {
        var config = _configsHandler.PipesConfig;
        var templates = config?.PieceTemplates ?? [];
        for (int i = 0; i < _transforms.Length; i++)
        {
            var position = _transforms[i];
            var template = i < templates.Length ? templates[i] : null;
            if (config == null)
            {
                // Already reported before the first frame: one warning for one fault.
                _startingPipes.Add(null);
                continue;
            }
            if (position == null || template == null)
            {
                // Keep the slot so entry i still belongs to supply place i + 1.
                World.Log.Warning(position == null
                    ? $"{this}: supply position {i} is empty; no supply piece there."
                    : $"{this}: PipesConfig.PieceTemplates has no template for supply position {i}; no supply piece there.");
                _startingPipes.Add(null);
                continue;
            }
            var copy = World.Instantiate(template, position.Node.Position, position.Node.Rotation);
            _startingPipes.Add(copy);
            // The roll is drawn for every piece, fixed or not, so a fixed one leaves the others' rolls as they were.
            float angle = Rotate();
            if (i < config.ArrivalRolls.Length && config.ArrivalRolls[i] is >= 0 and <= 3 and var roll) angle = 90f * roll;
            copy.Node.Rotate(System.Numerics.Vector3.UnitZ, angle);
            copy.Node.Rotate(System.Numerics.Vector3.UnitY, 180f);
        }
    }

    /// <summary>A random quarter-turn angle: 0, 90, 180 or 270 degrees.</summary>
    public float Rotate() => World.Random.Range(0, 4) switch
    {
        0 => 0f,
        1 => 90f,
        2 => 180f,
        _ => 270f,
    };

    /// <summary>Takes one piece from supply place "1", "2" or "3"; any other name takes nothing.</summary>
    public void RefreshPipesCount(string number)
    {
        int index = number switch { "1" => 0, "2" => 1, "3" => 2, _ => -1 };
        if (index < 0) return;
        ref int count = ref index == 0 ? ref _firstPlaceCount : ref index == 1 ? ref _secondPlaceCount : ref _thirdPlaceCount;
        if (count <= 0) return;
        if (count == 1)
        {
            count = 0;
            // A replay settles in one frame: the emptied supply piece goes at once.
            if (Replaying && index < _startingPipes.Count) _startingPipes[index]?.SetActive(false);
            else StartSequence(DisableObject(index));
        }
        else count--;
        _signalBus.Fire(new PipesCountUI.OnrefreshPipesCount(index + 1, count));
    }

    IEnumerator<Wait> DisableObject(int index)
    {
        yield return Wait.Seconds(0.05f);
        if (index < _startingPipes.Count && _startingPipes[index] is { IsDestroyed: false } piece) piece.SetActive(false);
    }

    /// <summary>Rescans the network from the water source; the flag has no effect.</summary>
    public void Scan(bool clearList)
    {
        foreach (var p in _placedPipes) p.NodeStatus = Enums.NodeStatus.IsNotScanned;
        foreach (var p in _pipeObstacles) p.NodeStatus = Enums.NodeStatus.IsNotScanned;
        _connectedPipes = new List<PipeController>();
        if (_startConnectionController == null) return;
        StartSequence(_startConnectionController.WaitSomeTimeAndScan());
    }

    /// <summary>Schedules the onward scan of the newest placed piece (0.1 s on).</summary>
    public void ScanPlacingBlocks()
    {
        if (_placedPipes.Count == 0) return;
        _instalationPlaceSystem.CurrentPipeController = _placedPipes[^1];
        StartSequence(_instalationPlaceSystem.ScanNext());
    }

    void AddNewPipe(OnCreateNewPipe signal)
    {
        if (_levelOver) return;
        // Picking again before the newest piece was reached by the water loses the level (the supply is
        // closed then, so only a pick already in flight can do it).
        bool dry = _placedPipes.Count > 0 && !_placedPipes[^1].IsScanned;
        var previous = dry ? _placedPipes[^1] : null;
        _placedPipes.Add(signal.PipeController);
        if (previous != null) { Lose(previous); return; }
        // A standing piece the path runs into decides next, 0.1 s on, as a landed piece does after its scan.
        if (ThisOneIsObstacle(signal.PipeController)) ScanPlacingBlocks();
    }

    /// <summary>
    /// Right after each scan: the newest piece wins when its line meets the drain, and the level is lost
    /// when it has no way on and no quarter turn would give it one. Once the level is won no loss rule runs.
    /// </summary>
    public void CheckIfLastPipeHasExit()
    {
        if (_levelOver || _placedPipes.Count == 0) return;
        var last = _placedPipes[^1];
        var way = last.FindWayOn(last.IsScanned, out _, out _);
        if (way == PipeController.WayOn.Win) last.StartWin();
        else if (way == PipeController.WayOn.None && !last.AnyTurnHelps()) Lose(last);
    }

    /// <summary>The level is lost on <paramref name="piece"/>, which has no way on.</summary>
    public void LoseOn(PipeController piece)
    {
        if (!_levelOver) Lose(piece);
    }

    // The losing piece is marked first, so the board shows what went wrong before the pop-up. A lost
    // board asks nothing more of the player: the supply closes and taps do nothing.
    void Lose(PipeController piece)
    {
        _levelOver = true;
        Lost = true;
        World.Log.Info("lose");
        BlockInput();
        DisableNewPipes();
        _dataHandler.EnabledNext?.Object.SetActive(false);
        _signalBus.Fire(new OnPieceLost(piece));
        _signalBus.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
    }

    // ------------------------------------------------------------------ replay from the start

    readonly Dictionary<PipeController, System.Numerics.Quaternion> _standingStart = new();

    /// <summary>True while Undo replays the level's moves; what a player did is not counted again.</summary>
    public bool Replaying { get; private set; }

    /// <summary>
    /// Puts the board back as the level began and plays <paramref name="moves"/> (a supply place 0..2
    /// for a pick, -1 for a turn of the newest piece) at once, with no flight, no turning animation and
    /// no waits, the water standing in every wet piece: the game's rules on the game's own pieces, in
    /// one call. The supply pieces keep the turns they spawned with, so the same moves give the same board.
    /// </summary>
    public void Replay(IReadOnlyList<int> moves)
    {
        Replaying = true;
        try
        {
            ResetToStart();
            foreach (int move in moves)
            {
                if (_levelOver) break;
                if (move >= 0)
                {
                    if (move >= _startingPipes.Count || _startingPipes[move]?.GetComponent<PipeController>() is not { } supply) break;
                    if (!_instalationPlaceSystem.PlaceNow(supply)) break;
                }
                else if (_placedPipes.Count > 0 && _placedPipes[^1].RotationPipeController is { } rotation) rotation.TurnNow();
                else break;
                SettleNow();
            }
            ShowWaterNow();
        }
        finally { Replaying = false; }
    }

    void ResetToStart()
    {
        StopAllSequences();
        // Switched off first: a destroyed object leaves only at the end of the frame, and the replay's
        // rays must not meet it before then.
        foreach (var p in _placedPipes)
            if (!_pipeObstacles.Contains(p) && !p.IsDestroyed)
            {
                p.Object.SetActive(false);
                World.Destroy(p.Object);
            }
        foreach (var p in _pipeObstacles)
        {
            if (p.IsDestroyed) continue;
            p.RotationPipeController?.Halt();
            if (_standingStart.TryGetValue(p, out var rotation)) p.Node.Rotation = rotation;
            p.NodeStatus = Enums.NodeStatus.IsNotScanned;
            p.PipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsNotFilled;
        }
        _placedPipes.Clear();
        _connectedPipes = new List<PipeController>();
        _pipeLineRendererSystem.Reset();
        _levelOver = false;
        Lost = false;

        var config = _configsHandler.PipesConfig;
        _firstPlaceCount = config?.FirstPlacePipeCount ?? 0;
        _secondPlaceCount = config?.SecondPlacePipeCount ?? 0;
        _thirdPlaceCount = config?.ThirdlacePipeCount ?? 0;
        for (int i = 0; i < _startingPipes.Count; i++)
        {
            _startingPipes[i]?.SetActive(CountOf(i + 1) > 0);
            _signalBus.Fire(new PipesCountUI.OnrefreshPipesCount(i + 1, CountOf(i + 1)));
        }
        EnableNewPipes();
        _pipesSelector.ClearBlock();
        _instalationPlaceSystem.ResetToStart(_startConnectionController?.FirstPlace);
        _dataHandler.EnabledNext?.Object.SetActive(true);
        _dataHandler.LossMarker?.SetActive(false);
    }

    /// <summary>The rescan and the newest piece's decision at once, as the timed steps would make them.</summary>
    public void SettleNow()
    {
        foreach (var p in _placedPipes) p.NodeStatus = Enums.NodeStatus.IsNotScanned;
        foreach (var p in _pipeObstacles) p.NodeStatus = Enums.NodeStatus.IsNotScanned;
        _connectedPipes = new List<PipeController>();
        if (_startConnectionController == null) return;
        _startConnectionController.StartScanPipeByPipe();
        // The onward scans run now, not 0.1 s on; a standing piece run into decides in its turn.
        for (int guard = 0; guard <= _pipeObstacles.Count && !_levelOver && _placedPipes.Count > 0; guard++)
        {
            var newest = _placedPipes[^1];
            newest.ScanNextPlacingBlock();
            if (_placedPipes[^1] == newest) break;
        }
        StopAllSequences(); // the onward scans they scheduled have run
    }

    // Every wet piece full of water, every other one dry, with no line moving.
    void ShowWaterNow()
    {
        var wet = new HashSet<PipeController>(_connectedPipes);
        foreach (var list in new[] { _pipeObstacles, _placedPipes })
            foreach (var p in list)
            {
                if (p.IsDestroyed || p.GetComponent<PipeLineRenderersController>() is not { } group) continue;
                bool full = wet.Contains(p);
                foreach (var line in group.LineRenderers)
                {
                    if (line == null) continue;
                    if (full) line.ShowFull(p.Entry != null && p.Entry.GetComponent<ConnectionLineRenderer>() == line);
                    else line.HideNow();
                }
                p.PipeWaterFillingStatus = full ? Enums.PipeWaterFillingStatus.IsFilled : Enums.PipeWaterFillingStatus.IsNotFilled;
                if (full) _pipeLineRendererSystem.AddToList(group);
            }
    }

    /// <summary>Whether the level was lost (it may still be undone).</summary>
    public bool Lost { get; private set; }

    /// <summary>Whether <paramref name="piece"/> is the newest piece, the one that decides.</summary>
    public bool IsNewest(PipeController piece) => _placedPipes.Count > 0 && _placedPipes[^1] == piece;

    /// <summary>Whether the path has taken <paramref name="piece"/>: placed by the player or run into.</summary>
    public bool IsOnPath(PipeController piece) => _placedPipes.Contains(piece);

    readonly HashSet<PipeController> _dryReached = new();
    readonly Stack<PipeController> _dryStack = new();

    /// <summary>
    /// The network scan without its marks or water: the pieces the source reaches as the board stands
    /// now, and whether one of them meets the drain. The returned set is reused by the next call.
    /// </summary>
    public IReadOnlySet<PipeController> DryScan(out bool drain)
    {
        _dryReached.Clear();
        drain = _startConnectionController?.FirstPiece() is { } first && first.Reach(_dryReached, _dryStack);
        return _dryReached;
    }

    /// <summary>Tells the board's helpers what the onward scan of <paramref name="piece"/> decided about the supply.</summary>
    public void SupplyDecided(bool isOpen, PipeController piece)
    {
        if (!_levelOver) _signalBus.Fire(new OnSupplyDecided(isOpen, piece));
    }

    /// <summary>Appends a piece the network scan reached.</summary>
    public void AddInList(PipeController controller) => _connectedPipes.Add(controller);

    /// <summary>Closes the supply: supply pieces turn transparent and cannot be hit by the pick ray.</summary>
    public void DisableNewPipes()
    {
        foreach (var o in _startingPipes)
        {
            if (o == null) continue;
            if (o.GetComponent<BoxCollider>() is { } box) box.Enabled = false;
            o.GetComponent<PipeController>()?.SetTransparent(true);
        }
    }

    /// <summary>Opens the supply again.</summary>
    public void EnableNewPipes()
    {
        foreach (var o in _startingPipes)
        {
            if (o == null) continue;
            o.GetComponent<PipeController>()?.SetTransparent(false);
            if (o.GetComponent<BoxCollider>() is { } box) box.Enabled = true;
        }
    }

    /// <summary>Blocks picking and turning (after a win).</summary>
    public void DisableRotation()
    {
        _levelOver = true;
        BlockInput();
    }

    void BlockInput()
    {
        _rotationManager.ManagerStatus = Enums.RotationManagerStatus.CantSelect;
        _pipesSelector.CanSelectPipeStatus = Enums.CanSelectPipe.CantSelectPipe;
    }

    /// <summary>Whether the piece stood on the board from the start.</summary>
    public bool ThisOneIsObstacle(PipeController controller) => _pipeObstacles.Contains(controller);
}
