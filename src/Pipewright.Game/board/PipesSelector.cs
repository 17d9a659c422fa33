using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Board;

/// <summary>
/// Turns a tap on a supply piece into a board piece on the current place. Every successful pick
/// blocks picking and turning for 1 s of game time. A press on an interface element that takes the
/// pointer is not a tap on the board. The keys 1, 2 and 3 pick supply piece 1, 2 or 3 as a tap on it
/// would: where the piece cannot be tapped (it is covered by a pop-up, or its supply is closed) the
/// key does nothing either.
/// </summary>
public sealed class PipesSelector : InjectedMono
{
    const float BlockSeconds = 1f;

    // The block is a float sum of frame times: sixty frames of 1/60 s add up to just under 1 in
    // 32-bit floats, so allow for that rounding, as the engine's own waits do, or it lasts a frame long.
    const float BlockTolerance = 1e-5f;

    /// <summary>Asks for picking to be allowed again 0.2 s on.</summary>
    public readonly record struct OnEnableSelect;

    [In] InputSystem _inputSystem = null!;
    [In] InstalationPlaceSystem _installationPlaceSystem = null!;
    [In] RotationManager _rotationManager = null!;
    [In] PipesManager _pipesManager = null!;
    [SceneField] Enums.CanSelectPipe _canSelectPipe;
    Camera? _camera;
    [SceneField] bool _disableSelection;
    [SceneField] float _waitingTime;

    /// <summary>Whether a tap may pick a supply piece.</summary>
    public Enums.CanSelectPipe CanSelectPipeStatus
    {
        get => _canSelectPipe;
        set => _canSelectPipe = value;
    }

    /// <summary>True while a pick block runs.</summary>
    public bool DisableSelection => _disableSelection;

    public void Enable() => _canSelectPipe = Enums.CanSelectPipe.CanSelectPipe;

    /// <summary>Ends a pick block at once and allows picking and turning (Undo puts the board back).</summary>
    public void ClearBlock()
    {
        StopAllSequences();
        _disableSelection = false;
        _waitingTime = 0f;
        _canSelectPipe = Enums.CanSelectPipe.CanSelectPipe;
        _rotationManager.ManagerStatus = Enums.RotationManagerStatus.CanSelect;
    }

    public void Disable() => _canSelectPipe = Enums.CanSelectPipe.CantSelectPipe;

    public override void OnSyncStart() => _signalBus.Sub<OnEnableSelect>(OnEnableSelecting);

    protected override void OnFirstFrame()
    {
        _camera = World.FindFirst<Camera>();
        if (_camera == null) World.Log.Warning($"{this}: the scene has no camera; taps cannot pick pieces.");
    }

    protected override void OnFrame()
    {
        if (_disableSelection)
        {
            _waitingTime += World.Time.Delta;
            if (_waitingTime + BlockTolerance >= BlockSeconds)
            {
                _disableSelection = false;
                _waitingTime = 0f;
                // A level won or lost while the block ran stays blocked.
                if (!_pipesManager.LevelOver)
                {
                    _canSelectPipe = Enums.CanSelectPipe.CanSelectPipe;
                    _rotationManager.ManagerStatus = Enums.RotationManagerStatus.CanSelect;
                }
            }
            return;
        }
        if (_camera == null || _canSelectPipe == Enums.CanSelectPipe.CantSelectPipe) return;
        if (_inputSystem.MouseInputData is { IsDown: true })
        {
            // A press on the interface (a pop-up, the settings panel) belongs to it, not to the piece behind.
            if (!UiHelper.IsOnUi()) PickAt(World.Input.PointerPosition);
            return;
        }
        if (KeySlot() is { } slot && slot < _pipesManager.StartingPipes.Count && _pipesManager.StartingPipes[slot] is { IsDestroyed: false } supply)
        {
            var point = _camera.WorldToScreenPoint(supply.Node.Position);
            var screen = new System.Numerics.Vector2(point.X, point.Y);
            if (point.Z > 0 && !UiHelper.IsOnUiAt(screen))
            {
                World.Ui.Focus.Hide();
                PickAt(screen);
            }
        }
    }

    /// <summary>The supply slot (0 to 2) a key asks for this frame, if any.</summary>
    int? KeySlot()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Digit1)) return 0;
        if (input.GetKeyDown(Key.Digit2)) return 1;
        if (input.GetKeyDown(Key.Digit3)) return 2;
        return null;
    }

    void PickAt(System.Numerics.Vector2 screenPoint)
    {
        var ray = _camera!.ScreenPointToRay(screenPoint);
        if (!World.Physics.Raycast(ray, out var hit)) return;
        if (hit.Object.GetComponent<PipeController>() is not { } piece) return;
        if (piece.SelectionStatus == Enums.SelectionStatus.CannotBeSelected) return;
        _installationPlaceSystem.InstantiateNewPipe(piece);
        _canSelectPipe = Enums.CanSelectPipe.CantSelectPipe;
        _disableSelection = true;
        _rotationManager.ManagerStatus = Enums.RotationManagerStatus.CantSelect;
    }

    void OnEnableSelecting(OnEnableSelect signal) => StartSequence(EnableSelection());

    IEnumerator<Wait> EnableSelection()
    {
        yield return Wait.Seconds(0.2f);
        _canSelectPipe = Enums.CanSelectPipe.CanSelectPipe;
    }
}
