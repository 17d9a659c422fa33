/*
 * Pixel tests shared by the window tests, which pass them as predicates when counting matching
 * pixels in a region.
 */
using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

static class Pixels
{
    /// <summary>
    /// Colour channels run from 0 to 1 and pixels from 0 to 255, and each channel must fit the
    /// tolerance separately.
    /// </summary>
    public static bool Near(Rgba p, Color c, int tolerance = 24) =>
        Math.Abs(p.R - c.R * 255) <= tolerance && Math.Abs(p.G - c.G * 255) <= tolerance && Math.Abs(p.B - c.B * 255) <= tolerance;

    public static bool Reddish(Rgba p) => p.R > 150 && p.G < 80 && p.B < 80;

    /// <summary>Fraction of a rectangle (top-left origin) whose pixels pass.</summary>
    public static double Share(CapturedImage image, int x, int y, int w, int h, Func<Rgba, bool> test) =>
        image.Count(x, y, w, h, test) / (double)(w * h);
}
