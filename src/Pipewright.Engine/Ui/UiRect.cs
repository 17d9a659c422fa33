using System.Numerics;

namespace Pipewright.Engine;

/// <summary>A rectangle in pixels, origin at the bottom-left of the screen.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
    public Vector2 Center => new(X + Width / 2, Y + Height / 2);
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(X + Width, Y + Height);
}

/// <summary>
/// The rectangle of a user-interface element inside its parent's rectangle (the canvas's for a top
/// element). Anchors are fractions of the parent; with equal anchors the element has <see cref="Size"/>
/// and sits at <see cref="Position"/> from the anchor point; with apart anchors it stretches and
/// <see cref="Size"/> is added to the stretched size. Units are the canvas's reference units.
/// </summary>
public sealed class UiRect : BuiltInComponent
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);
    public Vector2 AnchorMax = new(0.5f, 0.5f);
    public Vector2 Pivot = new(0.5f, 0.5f);
    public Vector2 Position;
    public Vector2 Size = new(100, 100);

    /// <summary>The canvas this rectangle belongs to (the nearest on the object or an ancestor).</summary>
    public Canvas? Canvas => Object.GetComponentInParent<Canvas>();

    /// <summary>The rectangle in reference units, relative to the canvas's bottom-left corner.</summary>
    public ScreenRect LocalRect
    {
        get
        {
            var canvas = Canvas;
            if (canvas == null) return new ScreenRect(0, 0, Size.X, Size.Y);
            ScreenRect parent;
            var parentRect = Object.Parent?.GetComponent<UiRect>();
            if (parentRect != null && Object.GetComponent<Canvas>() == null) parent = parentRect.LocalRect;
            else
            {
                float scale = canvas.Scale;
                parent = new ScreenRect(0, 0, World.Input.ScreenWidth / scale, World.Input.ScreenHeight / scale);
                if (Object.GetComponent<Canvas>() != null) return parent;
            }
            var min = new Vector2(parent.X + parent.Width * AnchorMin.X, parent.Y + parent.Height * AnchorMin.Y);
            var max = new Vector2(parent.X + parent.Width * AnchorMax.X, parent.Y + parent.Height * AnchorMax.Y);
            var size = max - min + Size;
            var anchorPoint = min + (max - min) * Pivot;
            var origin = anchorPoint + Position - size * Pivot;
            return new ScreenRect(origin.X, origin.Y, size.X, size.Y);
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public ScreenRect ScreenRect
    {
        get
        {
            var r = LocalRect;
            float s = Canvas?.Scale ?? 1f;
            return new ScreenRect(r.X * s, r.Y * s, r.Width * s, r.Height * s);
        }
    }
}
