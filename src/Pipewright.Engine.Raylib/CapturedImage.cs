namespace Pipewright.Engine.Raylib;

/// <summary>A picture read back from the window, rows from the top.</summary>
public sealed class CapturedImage
{
    readonly Rgba[] _pixels;

    public CapturedImage(int width, int height, Rgba[] pixels)
    {
        if (pixels.Length != width * height) throw new ArgumentException("Pixel count does not match the size.", nameof(pixels));
        Width = width;
        Height = height;
        _pixels = pixels;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The pixel at (x, y) with y from the top, as raylib and image files count.</summary>
    public Rgba At(int x, int y) => _pixels[y * Width + x];

    /// <summary>The pixel at a point in engine screen space (bottom-left origin).</summary>
    public Rgba AtScreen(float x, float yFromBottom) =>
        At(Math.Clamp((int)x, 0, Width - 1), Math.Clamp(Height - 1 - (int)yFromBottom, 0, Height - 1));

    /// <summary>How many pixels of a rectangle (top-left origin) satisfy <paramref name="test"/>.</summary>
    public int Count(int x, int y, int width, int height, Func<Rgba, bool> test)
    {
        int n = 0;
        for (int j = Math.Max(0, y); j < Math.Min(Height, y + height); j++)
            for (int i = Math.Max(0, x); i < Math.Min(Width, x + width); i++)
                if (test(_pixels[j * Width + i])) n++;
        return n;
    }
}
