using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// The rectangle of a user-interface element inside its parent's rectangle (the canvas's for a top
/// element). Anchors are fractions of the parent; with equal anchors the element has <see cref="Size"/>
/// and sits at <see cref="Position"/> from the anchor point; with apart anchors it stretches and
/// <see cref="Size"/> is added to the stretched size. Units are the canvas's reference units.
/// <para>
/// An element turned about its node's z axis is laid out unturned and then turned about its pivot,
/// together with its children (a child's turn adds to its parent's, about the child's own pivot).
/// <see cref="LocalRect"/> and <see cref="ScreenRect"/> are the unturned rectangles; hit tests, the
/// drawn corners and the centre go through <see cref="ScreenTransform"/>.
/// </para>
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

    /// <summary>
    /// This rectangle's own turn in degrees, counter-clockwise on the screen: its node's local rotation
    /// about z (turns about other axes are not shown by the flat interface).
    /// </summary>
    public float Turn
    {
        get
        {
            var right = Vector3.Transform(Vector3.UnitX, Node.LocalRotation);
            if (MathF.Abs(right.X) < 1e-6f && MathF.Abs(right.Y) < 1e-6f) return 0f;
            return MathF.Atan2(right.Y, right.X) * (180f / MathF.PI);
        }
    }

    /// <summary>The turn on the screen in degrees: this rectangle's and those of the rectangles it sits in.</summary>
    public float ScreenTurn
    {
        get
        {
            float turn = Turn;
            if (Object.GetComponent<Canvas>() == null && Object.Parent?.GetComponent<UiRect>() is { } parent) turn += parent.ScreenTurn;
            return turn;
        }
    }

    /// <summary>Maps points of the unturned <see cref="ScreenRect"/> to where they are drawn on the screen.</summary>
    public Matrix3x2 ScreenTransform
    {
        get
        {
            var own = Matrix3x2.Identity;
            float turn = Turn;
            if (turn != 0f)
            {
                var r = ScreenRect;
                own = Matrix3x2.CreateRotation(turn * (MathF.PI / 180f), new Vector2(r.X + r.Width * Pivot.X, r.Y + r.Height * Pivot.Y));
            }
            if (Object.GetComponent<Canvas>() == null && Object.Parent?.GetComponent<UiRect>() is { } parent)
                return own * parent.ScreenTransform;
            return own;
        }
    }

    /// <summary>The centre as drawn on the screen, in pixels.</summary>
    public Vector2 ScreenCenter => Vector2.Transform(ScreenRect.Center, ScreenTransform);

    /// <summary>Whether a screen point lies on the rectangle as drawn (turned).</summary>
    public bool ContainsScreenPoint(Vector2 point)
    {
        var transform = ScreenTransform;
        if (transform.IsIdentity) return ScreenRect.Contains(point);
        return Matrix3x2.Invert(transform, out var inverse) && ScreenRect.Contains(Vector2.Transform(point, inverse));
    }

    /// <summary>The rectangle in screen pixels, unturned.</summary>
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
