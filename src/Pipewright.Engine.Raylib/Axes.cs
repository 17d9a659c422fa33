using System.Numerics;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The engine's space is left-handed (+X right, +Y up, +Z forward, a camera looks along +Z); raylib's is
/// right-handed with cameras looking along −Z. Mirroring z maps one onto the other and keeps a camera's
/// +X on the right of the screen. The camera's eye and axes go through <see cref="ToRaylib(Vector3)"/> to
/// build raylib's view, and the view ends with the mirror itself, so meshes, shaders and batched vertices
/// all stay in engine space. A mirror flips triangle winding, which is why the host draws 3D with
/// back-face culling off.
/// </summary>
public static class Axes
{
    public static Vector3 ToRaylib(Vector3 engine) => new(engine.X, engine.Y, -engine.Z);

    /// <summary>Screen pixels with the engine's bottom-left origin to raylib's top-left origin (and back: it is its own inverse).</summary>
    public static Vector2 FlipY(Vector2 point, int screenHeight) => new(point.X, screenHeight - point.Y);
}
