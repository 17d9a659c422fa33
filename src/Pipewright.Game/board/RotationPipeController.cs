using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Water;

namespace Pipewright.Game.Board;

/// <summary>Animates a piece's quarter turn about its own forward axis, drains its water and asks for a rescan.</summary>
public sealed class RotationPipeController : InjectedMono
{
    [In] PipesManager _pipesManager = null!;
    [SceneField] Enums.RotationStatus _rotationStatus;
    PipeController? _pipeController;
    PipeLineRenderersController? _pipeLineRenderersController;

    public Enums.RotationStatus RotationStatus => _rotationStatus;

    public override void OnSyncStart() { }

    protected override void OnFirstFrame()
    {
        _pipeController = GetComponent<PipeController>();
        _pipeLineRenderersController = GetComponent<PipeLineRenderersController>();
    }

    /// <summary>Starts a quarter turn unless one is running.</summary>
    public void Rotate()
    {
        if (_rotationStatus == Enums.RotationStatus.CantBeRotated) return;
        StopAllSequences();
        StartSequence(AnimateRotation());
    }

    /// <summary>
    /// A quarter turn without the animation or the rescan: the piece stands turned at once, its water
    /// gone; the caller settles the board. Undo replays turns this way.
    /// </summary>
    public void TurnNow()
    {
        Halt();
        Node.Rotation *= Rotations.QuarterTurn(Axis.Z, 1);
        if (_pipeController != null)
        {
            _pipeController.PipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsNotFilled;
            _pipeController.ConnectionsStatus = Enums.ConnectionsStatus.HasFreeConnections;
        }
    }

    /// <summary>Stops a turn that is running; the piece keeps the rotation it has.</summary>
    public void Halt()
    {
        StopAllSequences();
        _rotationStatus = Enums.RotationStatus.CanBeRotated;
    }

    IEnumerator<Wait> AnimateRotation()
    {
        _rotationStatus = Enums.RotationStatus.CantBeRotated;
        yield return Wait.Seconds(0.1f);
        _pipeLineRenderersController?.DisableLineRenderers();
        // The third Euler angle plus 90 degrees is exactly a quarter turn about the piece's own
        // forward axis; composing the quaternion avoids reading the angles back.
        var target = Node.Rotation * Rotations.QuarterTurn(Axis.Z, 1);
        for (int i = 0; i < 10; i++)
        {
            Node.Rotation = Rotations.Nlerp(Node.Rotation, target, i / 10f);
            yield return Wait.Seconds(0.01f);
        }
        Node.Rotation = target;
        if (_pipeController != null)
        {
            _pipeController.PipeWaterFillingStatus = Enums.PipeWaterFillingStatus.IsNotFilled;
            _pipeController.ConnectionsStatus = Enums.ConnectionsStatus.HasFreeConnections;
        }
        _pipesManager.Scan(false);
        _rotationStatus = Enums.RotationStatus.CanBeRotated;
    }
}
