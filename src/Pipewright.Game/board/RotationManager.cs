using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Board;

/// <summary>
/// Turns a tap on any installation place into <see cref="RotationUI.OnRotatePipe"/>; the piece that
/// turns is always the current piece, whichever place was tapped. A press on an interface element
/// that takes the pointer is not a tap on the board. Space or R turns it as a tap on the current place
/// would (not while a pop-up covers that place, and not when Space pressed the keyboard focus).
/// </summary>
public sealed class RotationManager : InjectedMono
{
    [In] InputSystem _inputSystem = null!;
    [In] InstalationPlaceSystem _instalationPlaceSystem = null!;
    [SceneField] Enums.RotationManagerStatus _managerStatus;
    Camera? _camera;

    /// <summary>Whether a tap may turn the current piece.</summary>
    public Enums.RotationManagerStatus ManagerStatus
    {
        get => _managerStatus;
        set => _managerStatus = value;
    }

    public void Enable() => _managerStatus = Enums.RotationManagerStatus.CanSelect;

    public void Disable() => _managerStatus = Enums.RotationManagerStatus.CantSelect;

    public override void OnSyncStart() { }

    protected override void OnFirstFrame() => _camera = World.FindFirst<Camera>();

    protected override void OnFrame()
    {
        if (_managerStatus == Enums.RotationManagerStatus.CantSelect) return;
        if (_camera == null) return;
        if (_inputSystem.MouseInputData is { IsDown: true })
        {
            // A press on the interface (a pop-up, the settings panel) belongs to it, not to the place behind.
            if (!UiHelper.IsOnUi()) TurnAt(World.Input.PointerPosition);
            return;
        }
        var input = World.Input;
        bool turnKey = input.GetKeyDown(Key.R) || (input.GetKeyDown(Key.Space) && !World.Ui.Focus.Took(Key.Space));
        if (!turnKey || _instalationPlaceSystem.CurrentPlaceController is not { } place) return;
        var point = _camera.WorldToScreenPoint(place.Node.Position);
        var screen = new System.Numerics.Vector2(point.X, point.Y);
        if (point.Z <= 0 || UiHelper.IsOnUiAt(screen)) return;
        World.Ui.Focus.Hide();
        TurnAt(screen);
    }

    void TurnAt(System.Numerics.Vector2 screenPoint)
    {
        var ray = _camera!.ScreenPointToRay(screenPoint);
        if (!World.Physics.Raycast(ray, out var hit, 100f, BoardAxes.PlaceMask)) return;
        if (_instalationPlaceSystem.CurrentPlaceController == null) return;
        if (hit.Object.GetComponent<InstalationPlaceController>() == null) return;
        _signalBus.Fire(new RotationUI.OnRotatePipe());
    }
}
