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
