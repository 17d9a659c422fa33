using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Keeps a user-interface element over a point of the world as a camera sees it: labels and bars over
/// units. Each frame, after every OnFrame (so a camera moved there is already in place), the element's
/// rectangle is anchored at its parent's bottom-left and placed at the projected point plus
/// <see cref="ScreenOffset"/>. While the point is behind the camera, or the target is gone, the elements
/// on this object and below it are switched off, and back on when it shows again.
/// </summary>
public sealed class WorldAnchor : BuiltInComponent
{
    /// <summary>The placement followed; null or destroyed hides the element.</summary>
    public Node? Target;

    /// <summary>World-space offset from the target's position (above a unit's head, say).</summary>
    public Vector3 Offset;

    /// <summary>Offset on the canvas, in reference units.</summary>
    public Vector2 ScreenOffset;

    /// <summary>The camera that projects; null takes the scene's first camera.</summary>
    public Camera? Camera;

    /// <summary>Whether the point was in front of the camera at the last placement.</summary>
    public bool IsShown { get; private set; } = true;

    readonly List<UiElement> _elements = new();
    bool _collected;

    protected internal override void OnAfterFrame() => Place();

    /// <summary>Places the element now (also done every frame).</summary>
    public void Place()
    {
        var camera = Camera is { IsDestroyed: false } c ? c : (Camera = World.FindFirst<Camera>());
        var rect = Object.GetComponent<UiRect>();
        var canvas = rect?.Canvas;
        bool show = rect != null && canvas != null && camera != null && Target is { } t && !t.Object.IsDestroyed;
        if (show)
        {
            var p = camera!.WorldToScreenPoint(Target!.Position + Offset);
            show = p.Z > camera.Near;
            if (show)
            {
                float scale = canvas!.Scale;
                var parent = Object.Parent?.GetComponent<UiRect>() is { } pr && Object.Parent!.GetComponent<Canvas>() == null
                    ? pr.LocalRect.Min
                    : Vector2.Zero;
                rect!.AnchorMin = rect.AnchorMax = Vector2.Zero;
                rect.Position = new Vector2(p.X, p.Y) / (scale > 0 ? scale : 1f) + ScreenOffset - parent;
            }
        }
        if (show == IsShown) return;
        IsShown = show;
        if (!_collected)
        {
            _collected = true;
            _elements.AddRange(Object.GetComponentsInChildren<UiElement>(includeInactive: true));
        }
        foreach (var e in _elements) if (!e.IsDestroyed) e.Enabled = show;
    }
}
