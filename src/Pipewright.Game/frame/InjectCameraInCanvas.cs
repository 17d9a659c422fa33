using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>Points a canvas kept in a template or the system object at the scene's camera.</summary>
public sealed class InjectCameraInCanvas : InjectedMono
{
    [In] CameraHandler _cameraHandler = null!;
    [Get] Canvas _canvas = null!;

    public override void OnSyncStart()
    {
        if (_canvas == null || _cameraHandler == null) return;
        _canvas.WorldCamera = _cameraHandler.Camera;
    }
}
