using System.Numerics;
using Pipewright.Engine.Raylib;

namespace Pipewright.Desktop;

/// <summary>
/// The game's icon, drawn here from its own pieces rather than kept as a picture: a steel elbow with
/// water in it, from the left edge round to the bottom, on the pause panel's blue tile. Drawn by
/// distance to the shapes with 4 × 4 samples a pixel, so every size from 16 to 512 pixels is as sharp as
/// it can be. The desktop files' PNGs are written from it (<see cref="IconsCommand"/>) and the window
/// shows it.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes of the icon set, in pixels a side.</summary>
    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes handed to the window: the title bar's and the task switcher's.</summary>
    public static readonly int[] WindowSizes = [16, 32, 48, 64];

    static readonly Vector4 Tile = Rgb(0x2b, 0x3b, 0x55), TileEdge = Rgb(0x1d, 0x28, 0x3a);
    static readonly Vector4 Rim = Rgb(0x7f, 0x8c, 0x99), Steel = Rgb(0xc3, 0xce, 0xd8), Water = Rgb(0x2e, 0xc4, 0xff);

    const int Samples = 4;

    /// <summary>The icon at <paramref name="size"/> × <paramref name="size"/> pixels, straight (not premultiplied) alpha.</summary>
    public static CapturedImage Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new Rgba[size * size];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var sum = Vector4.Zero;
                for (int sy = 0; sy < Samples; sy++)
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        var p = new Vector2((x + (sx + 0.5f) / Samples) / size, (y + (sy + 0.5f) / Samples) / size);
                        var c = Shade(p);
                        sum += new Vector4(c.X * c.W, c.Y * c.W, c.Z * c.W, c.W);
                    }
                sum /= Samples * Samples;
                pixels[y * size + x] = sum.W <= 0 ? default : new Rgba(Byte(sum.X / sum.W), Byte(sum.Y / sum.W), Byte(sum.Z / sum.W), Byte(sum.W));
            }
        return new CapturedImage(size, size, pixels);
    }

    /// <summary>The colour at a point of the unit square (y down).</summary>
    static Vector4 Shade(Vector2 p)
    {
        float tile = RoundedSquare(p, inset: 0.04f, radius: 0.2f);
        if (tile > 0) return Vector4.Zero;
        // The elbow: in from the left edge to the centre, then down and out at the bottom.
        float pipe = MathF.Min(Segment(p, new(0f, 0.47f), new(0.5f, 0.47f)), Segment(p, new(0.5f, 0.47f), new(0.5f, 1f)));
        if (pipe < 0.075f) return Water;
        if (pipe < 0.15f) return Steel;
        if (pipe < 0.19f) return Rim;
        return tile > -0.035f ? TileEdge : Tile;
    }

    /// <summary>Signed distance to a square inset from the unit square with rounded corners (negative inside).</summary>
    static float RoundedSquare(Vector2 p, float inset, float radius)
    {
        var half = new Vector2(0.5f - inset - radius);
        var q = Vector2.Abs(p - new Vector2(0.5f)) - half;
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + t * ab);
    }

    static Vector4 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f, 1f);

    static byte Byte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
}
