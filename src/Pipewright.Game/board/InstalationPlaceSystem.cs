using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Water;

namespace Pipewright.Game.Board;

/// <summary>
/// The board's two cursors: the current place, where the next picked piece lands, and the current
/// piece, the one that turns on a tap and whose onward scan decides where the path goes next.
/// Creates each board piece from the picked supply piece and flies it onto the current place.
/// </summary>
public sealed class InstalationPlaceSystem : InjectedMono
{
    [In] DataHandler _dataHandler = null!;
    [In] PipesManager _pipesManager = null!;
    [SceneField] InstalationPlaceController? _currentPlaceController;
    [SceneField] PipeController? _currentPipeController;

    public InstalationPlaceController? CurrentPlaceController
    {
        get => _currentPlaceController;
        set => _currentPlaceController = value;
    }

    public PipeController? CurrentPipeController
    {
        get => _currentPipeController;
        set => _currentPipeController = value;
    }

    public override void OnSyncStart() => _signalBus.Sub<RotationUI.OnRotatePipe>(RotatePipe);

    void RotatePipe(RotationUI.OnRotatePipe signal)
    {
        if (_currentPipeController == null) return;
        _currentPipeController.RotationPipeController?.Rotate();
    }

    /// <summary>The supply place (0 for "1") of the latest pick, or -1 before the first.</summary>
    public int LastPickedSlot { get; private set; } = -1;

    /// <summary>Creates a board piece from the picked supply piece and sends it to the current place.</summary>
    public void InstantiateNewPipe(PipeController controller)
    {
        if (_currentPlaceController == null) return;
        var copy = CreatePiece(controller);
        StartSequence(AnimateTransform(copy.Object, _currentPlaceController.Node.Position));
        _signalBus.Fire(new PipesManager.OnCreateNewPipe(copy));
    }

    /// <summary>
    /// A pick without the flight: the piece stands on the current place at once and the caller settles
    /// the board (<see cref="PipesManager.SettleNow"/>). Undo replays picks this way.
    /// </summary>
    public bool PlaceNow(PipeController controller)
    {
        if (_currentPlaceController == null) return false;
        var copy = CreatePiece(controller);
        copy.Node.Position = _currentPlaceController.Node.Position + BoardAxes.Left;
        if (_dataHandler._SpriteRenderer is { } marker)
            marker.Node.Position = copy.Node.Position + 0.3f * BoardAxes.Right;
        _signalBus.Fire(new PipesManager.OnCreateNewPipe(copy));
        return true;
    }

    PipeController CreatePiece(PipeController controller)
    {
        LastPickedSlot = IndexOf(_pipesManager.StartingPipes, controller.Object);
        // Copied before the count goes down: the last piece of a supply place switches it off, and a
        // copy of a switched-off object would be switched off too.
        var source = controller.Object;
        var copy = World.Instantiate(source, source.Node.Position, source.Node.Rotation);
        GetNumberOfPlace(controller);
        var piece = copy.GetComponent<PipeController>()!;
        _currentPipeController = piece;
        copy.Name = "Pipe " + Object.Name;
        piece.SelectionStatus = Enums.SelectionStatus.CannotBeSelected;
        return piece;
    }

    static int IndexOf(IReadOnlyList<SceneObject?> list, SceneObject item)
    {
        for (int i = 0; i < list.Count; i++) if (list[i] == item) return i;
        return -1;
    }

    /// <summary>Back to the level's start: <paramref name="firstPlace"/> is current, no piece turns, no flight runs.</summary>
    public void ResetToStart(InstalationPlaceController? firstPlace)
    {
        StopAllSequences();
        _currentPipeController = null;
        if (firstPlace == null) return;
        SetNewController(firstPlace, false);
        _currentPlaceController = firstPlace;
        firstPlace.PermanentColor(Color.Green);
    }

    // The supply place behind a supply piece lies to its world right.
    void GetNumberOfPlace(PipeController controller)
    {
        if (World.Physics.Raycast(controller.Node.Position, BoardAxes.Right, out var hit))
            _pipesManager.RefreshPipesCount(hit.Object.Name);
    }

    /// <summary>Moves the current place; the flag has no effect.</summary>
    public void SetNewController(InstalationPlaceController controller, bool isConnected)
    {
        if (_currentPlaceController == null || _currentPlaceController.IsDestroyed) return;
        _currentPlaceController.StartSequence(_currentPlaceController.SetColorToNormal());
        _currentPlaceController = controller;
    }

    /// <summary>The current piece's onward scan, 0.1 s on; hosted by <see cref="PipesManager"/>.</summary>
    public IEnumerator<Wait> ScanNext()
    {
        yield return Wait.Seconds(0.1f);
        if (_currentPipeController == null) yield return Wait.NextFrame;
        if (_currentPipeController != null) _currentPipeController.ScanNextPlacingBlock();
    }

    // The flight: 20 units per second towards the resting point one unit left of the place, a snap
    // once within 2 units of the place, and a rescan 0.05 s after the snap.
    IEnumerator<Wait> AnimateTransform(SceneObject newPipe, Vector3 final)
    {
        while (!newPipe.IsDestroyed && Vector3.Distance(newPipe.Node.Position, final) >= 2f)
        {
            var direction = Vector3.Normalize(final + BoardAxes.Left - newPipe.Node.Position);
            newPipe.Node.Position += direction * 20f * World.Time.Delta;
            yield return Wait.Seconds(0.01f);
        }
        if (newPipe.IsDestroyed) yield break;
        if (_currentPlaceController != null)
            newPipe.Node.Position = _currentPlaceController.Node.Position + BoardAxes.Left;
        // The marker goes beside the piece that just landed, where it now rests: placed before the snap it
        // would stand where the piece was in flight, and on the previous piece it would hide the newest.
        if (_dataHandler._SpriteRenderer is { } marker)
            marker.Node.Position = newPipe.Node.Position + 0.3f * BoardAxes.Right;
        yield return Wait.Seconds(0.05f);
        _pipesManager.Scan(false);
    }
}
