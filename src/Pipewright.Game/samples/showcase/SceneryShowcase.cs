using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Scenery;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Samples;

/// <summary>
/// The scenery scene's controls, on its camera: Space fires the win's grass signal, a held pointer drags
/// the bend's centre over the ground (the plane through the centre facing up), and the outlined object
/// travels to and fro along the camera's view so that its outline's width follows its distance.
/// </summary>
public sealed class SceneryShowcase : Frame.InjectedMono
{
    [SceneField] Node? _center;
    [SceneField] Node? _traveller;
    [SceneField] float _nearest = 6f;
    [SceneField] float _furthest = 24f;

    /// <summary>Seconds for the outlined object's way out and back.</summary>
    [SceneField] float _period = 8f;

    Camera? _camera;

    protected override void OnFirstFrame() => _camera = GetComponent<Camera>();

    protected override void OnFrame()
    {
        var input = World.Input;
        if (input.GetKeyDown(Key.Space)) _signalBus.Fire(new GrassScaling.OnFinishChangeScale());
        if (_camera != null && _center != null && input.PointerHeld)
        {
            var ray = _camera.ScreenPointToRay(input.PointerPosition);
            if (new InfinitePlane(Vector3.UnitY, _center.Position).Raycast(ray, out float distance))
                _center.Position = ray.GetPoint(distance);
        }
        if (_traveller != null && _period > 0f)
        {
            // A triangle wave from nearest to furthest and back, level along the camera's view.
            float phase = (float)(World.Time.Now / _period % 1.0);
            float along = _nearest + (_furthest - _nearest) * (1f - MathF.Abs(2f * phase - 1f));
            var level = new Vector3(Node.Forward.X, 0f, Node.Forward.Z);
            if (level.LengthSquared() < 1e-8f) return;
            var at = Node.Position + Vector3.Normalize(level) * along;
            _traveller.Position = new Vector3(at.X, _traveller.Position.Y, at.Z);
        }
    }
}
