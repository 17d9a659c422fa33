namespace Pipewright.Engine.Raylib;

/// <summary>A rectangle in the desktop's pixels: the origin at the top-left of the first monitor, y down.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    /// <summary>Whether <paramref name="other"/> lies wholly inside this rectangle.</summary>
    public bool Contains(PixelRect other) => other.X >= X && other.Y >= Y && other.Right <= Right && other.Bottom <= Bottom;

    public PixelRect Intersect(PixelRect other)
    {
        int x = Math.Max(X, other.X), y = Math.Max(Y, other.Y);
        int right = Math.Min(Right, other.Right), bottom = Math.Min(Bottom, other.Bottom);
        return right <= x || bottom <= y ? default : new PixelRect(x, y, right - x, bottom - y);
    }

    public override string ToString() => $"{Width}x{Height} at ({X}, {Y})";
}

/// <summary>Where the window stands and in which state: what is remembered between runs.</summary>
public sealed record WindowPlacement
{
    /// <summary>The window's client area while it is neither maximised nor full screen.</summary>
    public PixelRect Bounds { get; init; }
    public bool Maximized { get; init; }
    public bool Fullscreen { get; init; }
}

/// <summary>
/// The window's first size and the test a remembered placement must pass. The game is a portrait
/// one: the window keeps 9:16 and takes the largest such size that leaves a margin inside the work
/// area (the monitor less its panels and docks), so a title bar and the panels never hide the supply.
/// </summary>
public static class WindowFit
{
    /// <summary>Width over height of the game's window.</summary>
    public const float Aspect = 9f / 16f;

    /// <summary>The margin kept on every side, as a share of the work area's height.</summary>
    public const float MarginShare = 0.05f;

    /// <summary>The smallest window the game lays out well.</summary>
    public const int MinWidth = 270, MinHeight = 480;

    /// <summary>The largest 9:16 rectangle that fits <paramref name="workArea"/> with the margin, centred in it.</summary>
    public static PixelRect Fit(PixelRect workArea)
    {
        int margin = (int)MathF.Round(workArea.Height * MarginShare);
        int availableWidth = Math.Max(1, workArea.Width - 2 * margin);
        int availableHeight = Math.Max(1, workArea.Height - 2 * margin);
        int height = availableHeight;
        int width = (int)MathF.Floor(height * Aspect);
        if (width > availableWidth)
        {
            width = availableWidth;
            height = (int)MathF.Floor(width / Aspect);
        }
        return new PixelRect(workArea.X + (workArea.Width - width) / 2, workArea.Y + (workArea.Height - height) / 2, width, height);
    }

    /// <summary>
    /// The placement to open with: <paramref name="remembered"/> when its window lies wholly inside the
    /// work area of a connected monitor and is no smaller than the least the game lays out; otherwise the
    /// fit on <paramref name="primary"/>, keeping the remembered maximised and full-screen states (they fit any monitor).
    /// </summary>
    public static WindowPlacement Choose(WindowPlacement? remembered, IReadOnlyList<PixelRect> workAreas, int primary)
    {
        if (workAreas.Count == 0) return new WindowPlacement { Bounds = new PixelRect(0, 0, 540, 960) };
        var fit = Fit(workAreas[Math.Clamp(primary, 0, workAreas.Count - 1)]);
        if (remembered == null) return new WindowPlacement { Bounds = fit };
        var bounds = remembered.Bounds;
        bool fits = bounds.Width >= MinWidth && bounds.Height >= MinHeight && workAreas.Any(area => area.Contains(bounds));
        return fits ? remembered : new WindowPlacement { Bounds = fit, Maximized = remembered.Maximized, Fullscreen = remembered.Fullscreen };
    }
}
