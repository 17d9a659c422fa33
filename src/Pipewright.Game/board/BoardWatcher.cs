using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>
/// Watches the board from outside its rules and tells the rest of the level what a player did and
/// saw: a piece picked from the supply, that piece landing on its place, a quarter turn starting, and
/// water starting and stopping to run. Sounds and the win's rating listen; the board is unchanged
/// by it. Water counts as running while the end of any piece's water line moves, and as stopped
/// once no line has moved for <see cref="WaterQuiet"/> seconds, so the steps between lines do not
/// cut it up, and at once while the clock stands still.
/// </summary>
public sealed class BoardWatcher : InjectedMono
{
    /// <summary>The player picked a supply piece; the copy flies to the current place.</summary>
    public readonly record struct OnPiecePicked(PipeController PipeController);

    /// <summary>The picked piece reached its place.</summary>
    public readonly record struct OnPieceLanded(PipeController PipeController);

    /// <summary>A quarter turn of the current piece began.</summary>
    public readonly record struct OnPieceTurned(PipeController PipeController);

    /// <summary>Water began (<c>true</c>) or stopped running through the board.</summary>
    public readonly record struct OnWaterRunning(bool IsRunning);

    public const float WaterQuiet = 0.15f;

    [In] PipesManager _pipesManager = null!;
    [In] InstalationPlaceSystem _instalationPlaceSystem = null!;

    PipeController? _flying;
    Vector3 _restPoint;
    PipeController? _turning;
    Enums.RotationStatus _turningStatus;
    readonly List<Vector3> _lineEnds = new();
    bool _waterRunning;
    float _waterQuietFor;

    public int Picks { get; private set; }
    public int Turns { get; private set; }
    public bool IsWaterRunning => _waterRunning;

    public override void OnSyncStart() => _signalBus.Sub<PipesManager.OnCreateNewPipe>(OnCreateNewPipe);

    void OnCreateNewPipe(PipesManager.OnCreateNewPipe signal)
    {
        // An onward scan announces pieces that stood on the board from the start; only a copy from the supply is a pick.
        if (signal.PipeController is not { } piece || _pipesManager.ThisOneIsObstacle(piece)) return;
        // Undo's replay re-lays moves already counted.
        if (_pipesManager.Replaying) return;
        Picks++;
        _flying = piece;
        // The flight ends with a snap one unit in front of the place that was current at the pick.
        var place = _instalationPlaceSystem.CurrentPlaceController;
        _restPoint = place != null ? place.Node.Position + BoardAxes.Left : piece.Node.Position;
        _signalBus.Fire(new OnPiecePicked(piece));
    }

    /// <summary>
    /// Takes the board as it stands now as seen, firing nothing: after Undo's replay the water stands
    /// still and no piece flies or turns.
    /// </summary>
    public void Resync()
    {
        _flying = null;
        _turning = null;
        int n = 0;
        ScanLines(_pipesManager.PipeObstacles, ref n);
        ScanLines(_pipesManager.PlacedPipes, ref n);
        _lineEnds.RemoveRange(n, _lineEnds.Count - n);
        if (_waterRunning) { _waterRunning = false; _signalBus.Fire(new OnWaterRunning(false)); }
        _waterQuietFor = WaterQuiet;
    }

    protected override void OnFrame()
    {
        WatchLanding();
        WatchTurns();
        WatchWater();
    }

    void WatchLanding()
    {
        if (_flying == null) return;
        if (_flying.IsDestroyed) { _flying = null; return; }
        if (Vector3.DistanceSquared(_flying.Node.Position, _restPoint) > 1e-6f) return;
        var landed = _flying;
        _flying = null;
        _signalBus.Fire(new OnPieceLanded(landed));
    }

    // Only the newest piece turns; a turn shows as its rotation status going from free to busy.
    void WatchTurns()
    {
        var placed = _pipesManager.PlacedPipes;
        var newest = placed.Count > 0 ? placed[^1] : null;
        if (newest == null || newest.IsDestroyed || newest.RotationPipeController is not { } rotation) { _turning = null; return; }
        var status = rotation.RotationStatus;
        if (newest != _turning) { _turning = newest; _turningStatus = status; return; }
        if (status == _turningStatus) return;
        _turningStatus = status;
        if (status != Enums.RotationStatus.CantBeRotated) return;
        Turns++;
        _signalBus.Fire(new OnPieceTurned(newest));
    }

    void WatchWater()
    {
        bool moved = false;
        int n = 0;
        moved |= ScanLines(_pipesManager.PipeObstacles, ref n);
        moved |= ScanLines(_pipesManager.PlacedPipes, ref n);
        if (moved) _waterQuietFor = 0f;
        else _waterQuietFor += World.Time.Delta;

        // A clock that stands still (the pause panel) runs no water, whatever the last frame did.
        bool frozen = World.Time.Delta <= 0f;
        bool running = !frozen && (moved || (_waterRunning && _waterQuietFor < WaterQuiet));
        if (running == _waterRunning) return;
        _waterRunning = running;
        _signalBus.Fire(new OnWaterRunning(running));
    }

    // Compares the end of every active water line with where it was last frame; index n walks a
    // list of ends kept from frame to frame, so nothing is allocated once the board is full.
    bool ScanLines(IReadOnlyList<PipeController> pieces, ref int n)
    {
        bool moved = false;
        for (int i = 0; i < pieces.Count; i++)
        {
            var piece = pieces[i];
            if (piece == null || piece.IsDestroyed || piece.GetComponent<Water.PipeLineRenderersController>() is not { } group) continue;
            var lines = group.LineRenderers;
            for (int k = 0; k < lines.Count; k++)
            {
                var line = lines[k].LineRenderer;
                var end = line is { PositionCount: > 1 } && line.Object.ActiveInHierarchy ? line.GetPosition(1) : new Vector3(float.NaN);
                if (n == _lineEnds.Count) _lineEnds.Add(end);
                else
                {
                    var before = _lineEnds[n];
                    if (!float.IsNaN(end.X) && !float.IsNaN(before.X) && Vector3.DistanceSquared(before, end) > 1e-8f) moved = true;
                    // A line that has just come on starts where it was switched on; that first point is a move too.
                    else if (!float.IsNaN(end.X) && float.IsNaN(before.X)) moved = true;
                    _lineEnds[n] = end;
                }
                n++;
            }
        }
        return moved;
    }
}
