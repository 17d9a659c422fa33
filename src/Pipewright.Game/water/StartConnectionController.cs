using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Frame;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Water;

/// <summary>
/// The water source. At level start it names the installation place it faces as the current place;
/// on every rescan it runs the network scan from its opening, starts water in the first piece and
/// then has the board run the onward scan and the exit rule of the newest piece.
/// </summary>
public sealed class StartConnectionController : InjectedMono
{
    [In] PipesManager _pipesManager = null!;
    [In] InstalationPlaceSystem _installationPlaceSystem = null!;
    /// <summary>A point behind the opening: the source faces from it towards the source's position.</summary>
    [SceneField] SceneObject? _center;

    /// <summary>Unit direction out of the opening; zero when the scene gives no usable centre.</summary>
    public Vector3 Direction
    {
        get
        {
            if (_center == null) return Vector3.Zero;
            var d = Node.Position - _center.Node.Position;
            return d.LengthSquared() < 1e-12f ? Vector3.Zero : Vector3.Normalize(d);
        }
    }

    protected override void OnFirstFrame()
    {
        if (Direction == Vector3.Zero)
            World.Log.Warning($"{this}: _center is missing or at the source itself; the source faces nowhere and no piece can be placed.");
        StartSequence(ScanBlockBehind());
    }

    IEnumerator<Wait> ScanBlockBehind()
    {
        yield return Wait.Seconds(0.1f);
        var direction = Direction;
        if (direction == Vector3.Zero) yield break;
        if (World.Physics.Raycast(Node.Position, direction, out var hit)
            && hit.Object.GetComponent<InstalationPlaceController>() is { } place)
        {
            FirstPlace = place;
            place.PermanentColor(Color.Green);
            _installationPlaceSystem.CurrentPlaceController = place;
        }
        else
            World.Log.Warning($"{this}: the source faces no installation place; no piece can be placed in this level.");
    }

    /// <summary>The place the source faces, named current at the level's start; null until then.</summary>
    public InstalationPlaceController? FirstPlace { get; private set; }

    /// <summary>The rescan: 0.05 s on, the network scan from the source; hosted by <see cref="PipesManager"/>.</summary>
    public IEnumerator<Wait> WaitSomeTimeAndScan()
    {
        yield return Wait.Seconds(0.05f);
        StartScanPipeByPipe();
    }

    /// <summary>The piece whose opening the source's joint ray meets, or null.</summary>
    public PipeController? FirstPiece()
    {
        var direction = Direction;
        if (direction != Vector3.Zero
            && World.Physics.Raycast(Node.Position, direction, out var hit, BoardAxes.JointRay)
            && hit.Object.Tag == BoardAxes.ConnectionTag)
            return hit.Object.GetComponent<ConnectionController>()?.PipeController;
        return null;
    }

    public void StartScanPipeByPipe()
    {
        var direction = Direction;
        if (direction != Vector3.Zero
            && World.Physics.Raycast(Node.Position, direction, out var hit, BoardAxes.JointRay)
            && hit.Object.Tag == BoardAxes.ConnectionTag
            && hit.Object.GetComponent<ConnectionController>() is { } c)
        {
            c.ScanAllConnections();
            c.StartDrawLine();
        }
        _pipesManager.ScanPlacingBlocks();
        _pipesManager.CheckIfLastPipeHasExit();
    }
}
