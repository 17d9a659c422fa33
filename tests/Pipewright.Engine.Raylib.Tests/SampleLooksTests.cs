using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>The framework samples and the showcase as drawn: text kept to its rectangle, lit faces, the progress track.</summary>
[Collection(WindowCollection.Name)]
public sealed class SampleLooksTests
{
    readonly WindowFixture _window;

    public SampleLooksTests(WindowFixture window) => _window = window;

    // Without a data folder: the store sample keeps its values in memory.
    (World World, CapturedImage Image) Open(string scene, int frames = 5)
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow(scene));
        _window.Host.Attach(world, new ScriptedInput());
        for (int i = 0; i < frames; i++) _window.Host.Update(1f / 60f);
        return (world, _window.Host.Capture());
    }

    static (int X, int Y, int W, int H) TopOrigin(World world, string path, CapturedImage image)
    {
        var r = world.Find(path)!.GetComponent<UiRect>()!.ScreenRect;
        return ((int)r.X, image.Height - (int)(r.Y + r.Height), (int)r.Width, (int)r.Height);
    }

    [WindowFact]
    public void A_long_line_wraps_inside_its_rectangle()
    {
        var (world, image) = Open("store_sample");
        var (x, y, w, h) = TopOrigin(world, "Canvas/Away", image);
        static bool Ink(Rgba p) => p.R > 150 && p.G > 150 && p.B > 150;
        // Text on both sides of the middle, none outside the rectangle's columns, and two lines of it.
        Assert.True(image.Count(x, y, w / 2, h, Ink) > 100);
        Assert.True(image.Count(x + w / 2, y, w / 2, h, Ink) > 100);
        Assert.Equal(0, image.Count(0, y, x, h, Ink));
        Assert.Equal(0, image.Count(x + w, y, image.Width - x - w, h, Ink));
        int rowsWithInk = 0, runs = 0;
        bool inRun = false;
        for (int j = y; j < y + h; j++)
        {
            bool ink = image.Count(x, j, w, 1, Ink) > 0;
            if (ink) rowsWithInk++;
            if (ink && !inRun) runs++;
            inRun = ink;
        }
        Assert.Equal(2, runs);
    }

    [WindowFact]
    public void The_showcase_box_shows_faces_of_three_brightnesses_and_the_progress_bar_a_track()
    {
        var (world, image) = Open("showcase");
        var camera = world.FindFirst<Camera>()!;
        var box = world.Find("Box")!;
        // Three faces, each lit at its own angle, give three reds: each a good share of the box, and
        // each at least 10 levels of red from the next (a lit face is not a flat outline).
        var centre = camera.WorldToScreenPoint(box.Node.Position);
        var counts = new int[256];
        int cx = (int)centre.X, cy = image.Height - 1 - (int)centre.Y, all = 0;
        for (int j = cy - 70; j <= cy + 70; j++)
            for (int i = cx - 70; i <= cx + 70; i++)
            {
                if (i < 0 || j < 0 || i >= image.Width || j >= image.Height) continue;
                var p = image.At(i, j);
                if (p.R > 40 && p.R > 2 * p.G && p.R > 2 * p.B) { counts[p.R]++; all++; }
            }
        var faces = new List<int>();
        for (int r = 0; r < 256; r++)
            if (counts[r] > all * 0.08 && (faces.Count == 0 || r - faces[^1] >= 10)) faces.Add(r);
        Assert.True(faces.Count >= 3, $"reds covering 8 % of the box or more: {string.Join(", ", Enumerable.Range(0, 256).Where(r => counts[r] > all * 0.02).Select(r => $"{r}:{counts[r]}"))}");

        // Past the fill (60 %), the bar's track still shows, darker than the fill and unlike the background.
        var (x, y, w, h) = TopOrigin(world, "Canvas/Progress", image);
        var track = image.At(x + (int)(w * 0.85f), y + h / 2);
        var fill = image.At(x + (int)(w * 0.3f), y + h / 2);
        var background = image.At(x + w / 2, y - 30);
        Assert.True(Math.Abs(track.R - background.R) + Math.Abs(track.G - background.G) + Math.Abs(track.B - background.B) > 30, $"track {track} against background {background}");
        Assert.True(fill.R > track.R + 80, $"fill {fill} against track {track}");
    }
}
