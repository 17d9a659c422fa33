using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;

namespace Pipewright.Game.Board;

/// <summary>
/// Turns a tap on any installation place into <see cref="RotationUI.OnRotatePipe"/>; the piece that
/// turns is always the current piece, whichever place was tapped. A press on an interface element
/// that takes the pointer is not a tap on the board.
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
        if (_camera == null || _inputSystem.MouseInputData is not { IsDown: true }) return;
        // A press on the interface (a pop-up, the settings panel) belongs to it, not to the place behind.
        if (UiHelper.IsOnUi()) return;
        var ray = _camera.ScreenPointToRay(World.Input.PointerPosition);
        if (!World.Physics.Raycast(ray, out var hit, 100f, BoardAxes.PlaceMask)) return;
        if (_instalationPlaceSystem.CurrentPlaceController == null) return;
        if (hit.Object.GetComponent<InstalationPlaceController>() == null) return;
        _signalBus.Fire(new RotationUI.OnRotatePipe());
    }
}
