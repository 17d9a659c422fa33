using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Samples;

/// <summary>
/// The showcase's own controls, on its camera: Tab switches the camera between perspective and
/// orthographic (keeping the plane of the shapes the same size on screen), and the world axes are
/// drawn as debug lines every frame, which the window shows with <c>--debug-draw</c>.
/// </summary>
public sealed class ShowcaseControls : Component
{
    /// <summary>Length of each drawn axis.</summary>
    public float AxisLength = 1.5f;

    Camera? _camera;

    protected override void OnFirstFrame() => _camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        if (_camera != null && World.Input.GetKeyDown(Key.Tab)) Toggle(_camera);
        var debug = World.Debug;
        debug.DrawLine(Vector3.Zero, Vector3.UnitX * AxisLength, Color.Red);
        debug.DrawLine(Vector3.Zero, Vector3.UnitY * AxisLength, Color.Green);
        debug.DrawLine(Vector3.Zero, Vector3.UnitZ * AxisLength, Color.Blue);
    }

    static void Toggle(Camera camera)
    {
        // The shapes sit on the plane through the origin; match the orthographic height to what the
        // perspective camera sees there.
        float distance = MathF.Abs(Vector3.Dot(-camera.Node.Position, camera.Node.Forward));
        camera.OrthographicSize = distance * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        camera.Orthographic = !camera.Orthographic;
    }
}
