using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Level;

/// <summary>
/// Keeps the whole portrait screen (<see cref="PortraitScreen"/>) that an orthographic camera is framed
/// for in view: in a window narrower than that screen the camera shows more height, so the board's
/// sides are not cut off. A wider window shows the same height and more to the sides.
/// </summary>
public sealed class PortraitCamera : Component
{
    Camera? _camera;
    float _authoredSize;

    protected override void OnFirstFrame()
    {
        _camera = Object.GetComponent<Camera>();
        if (_camera == null)
        {
            World.Log.Warning($"{this}: no Camera on '{Object.Name}' to fit.");
            return;
        }
        _authoredSize = _camera.OrthographicSize;
        Fit();
    }

    protected override void OnFrame() => Fit();

    void Fit()
    {
        if (_camera == null) return;
        float width = World.Input.ScreenWidth, height = World.Input.ScreenHeight;
        if (width <= 0 || height <= 0) return;
        _camera.OrthographicSize = _authoredSize * MathF.Max(1f, PortraitScreen.Aspect * height / width);
    }
}
