namespace Pipewright.Engine;

/// <summary>Data of a pointer event routed to an element.</summary>
public sealed class PointerEvent
{
    /// <summary>Pointer position in pixels, bottom-left origin.</summary>
    public System.Numerics.Vector2 Position;
    public System.Numerics.Vector2 PressPosition;
    public System.Numerics.Vector2 Delta;

    /// <summary>The point on the canvas plane under the pointer, in world space.</summary>
    public System.Numerics.Vector3 WorldPosition;

    /// <summary>The object first pressed.</summary>
    public SceneObject? Pressed;

    /// <summary>Whether an interface target (an element that takes the pointer) is under the pointer now.</summary>
    public bool OverTarget;

    /// <summary>
    /// The ray through the pointer from the camera that shows the pressed element's canvas (for a screen
    /// overlay, the scene's first active camera); null when the scene has no camera.
    /// </summary>
    public Ray? Ray;

    /// <summary>Where the pointer's ray meets <paramref name="plane"/>. False without a camera, or when the plane is parallel to the ray or behind it.</summary>
    public bool PointOnPlane(InfinitePlane plane, out System.Numerics.Vector3 point)
    {
        point = default;
        if (Ray is not { } ray || !plane.Raycast(ray, out float distance)) return false;
        point = ray.GetPoint(distance);
        return true;
    }
}
