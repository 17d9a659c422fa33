namespace Pipewright.Engine;

/// <summary>
/// Base of the user-interface elements. An element needs a <see cref="UiRect"/> on its object and a
/// <see cref="Canvas"/> on the object or an ancestor. Elements are not built-in components: the wiring
/// container collects them like game components.
/// </summary>
public abstract class UiElement : Component
{
    /// <summary>Whether the pointer can hit this element.</summary>
    public bool RaycastTarget = true;

    public Color Color = Color.White;

    public UiRect? Rect => Object.GetComponent<UiRect>();
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();
}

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

public interface IPointerDownHandler { void OnPointerDown(PointerEvent e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEvent e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEvent e); }
public interface IDragHandler { void OnDrag(PointerEvent e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEvent e); }
public interface IEndDragHandler { void OnEndDrag(PointerEvent e); }
