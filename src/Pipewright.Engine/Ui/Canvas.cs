namespace Pipewright.Engine;

/// <summary>How a canvas is placed.</summary>
public enum CanvasMode { ScreenOverlay, Camera }

/// <summary>
/// The root of a user interface. Its elements are laid out in reference units (a portrait
/// 1080×1920 by default) scaled to fit the screen, keeping the aspect ratio.
/// </summary>
public sealed class Canvas : BuiltInComponent
{
    public CanvasMode Mode = CanvasMode.ScreenOverlay;

    /// <summary>The camera a <see cref="CanvasMode.Camera"/> canvas is drawn for.</summary>
    public Camera? WorldCamera;

    /// <summary>Distance in front of <see cref="WorldCamera"/> of the canvas plane.</summary>
    public float PlaneDistance = 10f;

    public float ReferenceWidth = 1080f;
    public float ReferenceHeight = 1920f;

    /// <summary>Canvases draw and receive the pointer in increasing order; the highest is on top.</summary>
    public int SortOrder;

    /// <summary>Pixels per reference unit for the current screen.</summary>
    public float Scale
    {
        get
        {
            var input = World.Input;
            return MathF.Min(input.ScreenWidth / ReferenceWidth, input.ScreenHeight / ReferenceHeight);
        }
    }
}
