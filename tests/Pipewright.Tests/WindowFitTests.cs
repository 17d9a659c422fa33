using System.Text.RegularExpressions;
using Pipewright.Engine;
using Pipewright.Engine.Raylib;

namespace Pipewright.Tests;

/// <summary>The first window on real (virtual) screens of a laptop's and a 4K monitor's size, and what is remembered.</summary>
public sealed class WindowFitTests
{
    [Theory]
    [InlineData(1366, 768, 389, 692)]
    [InlineData(3840, 2160, 1093, 1944)]
    public void The_first_window_is_the_largest_9_by_16_that_fits_the_screen_and_is_remembered(int screenW, int screenH, int w, int h)
    {
        using var screen = StartScreen(screenW, screenH);
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            var run = Play(screen, data);
            var placed = Placed(run);
            Assert.Equal((w, h), (placed.Width, placed.Height));
            Assert.True(new PixelRect(0, 0, screenW, screenH).Contains(placed), $"{placed} is off the {screenW}x{screenH} screen");

            var kept = WindowMemory.Read(new Preferences(Path.Combine(data, Preferences.FileName), new Log()));
            Assert.Equal(placed, kept!.Bounds);
            Assert.False(kept.Maximized || kept.Fullscreen);
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_remembered_window_comes_back_only_where_it_still_fits()
    {
        using var screen = StartScreen(1366, 768);
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            var preferences = new Preferences(Path.Combine(data, Preferences.FileName), new Log());
            // Kept on a bigger monitor that is gone now: the fit stands instead.
            WindowMemory.Write(preferences, new WindowPlacement { Bounds = new PixelRect(1200, 300, 1093, 1944) });
            Assert.Equal(new PixelRect(488, 38, 389, 692), Placed(Play(screen, data)));

            // One that fits is where it was.
            WindowMemory.Write(new Preferences(Path.Combine(data, Preferences.FileName), new Log()), new WindowPlacement { Bounds = new PixelRect(100, 50, 360, 640) });
            Assert.Equal(new PixelRect(100, 50, 360, 640), Placed(Play(screen, data)));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void A_window_flag_sets_the_size_and_keeps_nothing()
    {
        using var screen = StartScreen(1366, 768);
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            var placed = Placed(Play(screen, data, "--window", "300x500"));
            Assert.Equal((300, 500), (placed.Width, placed.Height));
            Assert.Null(WindowMemory.Read(new Preferences(Path.Combine(data, Preferences.FileName), new Log())));
        }
        finally { Directory.Delete(data, true); }
    }

    [Fact]
    public void The_fit_keeps_9_by_16_inside_a_margin_whichever_side_is_short()
    {
        foreach (var area in new[] { new PixelRect(0, 0, 1366, 768), new PixelRect(0, 27, 1920, 1053), new PixelRect(0, 0, 600, 1600), new PixelRect(1920, 0, 2560, 1440) })
        {
            var fit = WindowFit.Fit(area);
            Assert.True(area.Contains(fit), $"{fit} is outside {area}");
            Assert.InRange(fit.Width / (float)fit.Height, 9f / 16f - 0.01f, 9f / 16f + 0.01f);
            int margin = (int)MathF.Round(area.Height * WindowFit.MarginShare);
            Assert.True(fit.X - area.X >= margin - 1 && fit.Y - area.Y >= margin - 1, $"{fit} has no margin in {area}");
        }
        // Too small to lay out, or on no monitor at all: the fit.
        var areas = new[] { new PixelRect(0, 0, 1366, 768) };
        Assert.Equal(WindowFit.Fit(areas[0]), WindowFit.Choose(new WindowPlacement { Bounds = new PixelRect(0, 0, 100, 100) }, areas, 0).Bounds);
        Assert.Equal(WindowFit.Fit(areas[0]), WindowFit.Choose(new WindowPlacement { Bounds = new PixelRect(-900, 0, 360, 640) }, areas, 0).Bounds);
        Assert.True(WindowFit.Choose(new WindowPlacement { Bounds = new PixelRect(-900, 0, 360, 640), Fullscreen = true }, areas, 0).Fullscreen);
    }

    // A desktop at twice the scale: the window is sized in the desktop's units and drawn at its pixels,
    // and the interface, laid out in units, is scaled with the 3D picture (it used to shrink into a corner
    // once a camera had drawn).
    [Fact]
    public void A_high_dpi_screen_draws_at_its_pixels_with_the_interface_scaled()
    {
        using var screen = StartScreen(2560, 2160, dpi: 192);
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        var shot = Path.Combine(data, "shot.png");
        try
        {
            var run = Play(screen, data, "--scene", "level_07", "--window", "540x960", "--screenshot", shot, "--at-frame", "20");
            Assert.Contains("scale 2", run.Out);
            var image = Raylib_cs.Raylib.LoadImage(shot);
            try
            {
                Assert.Equal((1080, 1920), (image.Width, image.Height));
                // The Restart button (top right, about 472 × 125 in units) is there at twice its place, in
                // its own slate blue rather than the sky around it.
                var button = Raylib_cs.Raylib.GetImageColor(image, 944, 250);
                Assert.True(button.B < 150 && button.R < 110, $"({button.R}, {button.G}, {button.B}) at the Restart button");
                var sky = Raylib_cs.Raylib.GetImageColor(image, 540, 400);
                Assert.True(sky.B > 200, $"({sky.R}, {sky.G}, {sky.B}) in the sky");
            }
            finally { Raylib_cs.Raylib.UnloadImage(image); }
        }
        finally { Directory.Delete(data, true); }
    }

    static VirtualScreen StartScreen(int width, int height, int? dpi = null)
    {
        var screen = VirtualScreen.Start(width, height, dpi);
        if (screen == null && Environment.GetEnvironmentVariable("PIPEWRIGHT_REQUIRE_WINDOW") == "1")
            Assert.Fail("Xvfb is needed for the window-fit tests (/usr/bin/Xvfb, Debian's xvfb)");
        if (screen == null) Assert.Skip("Window-fit test skipped: Xvfb is not installed (Debian's xvfb); set PIPEWRIGHT_REQUIRE_WINDOW=1 to make this a failure.");
        return screen!;
    }

    static ChildProgram.Result Play(VirtualScreen screen, string data, params string[] more)
    {
        var env = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["LIBGL_ALWAYS_SOFTWARE"] = "1", ["XAUTHORITY"] = null };
        string[] args = more.Contains("--scene") ? ["--log", "--data-dir", data, .. more] : ["--scene", "first", "--frames", "5", "--log", "--data-dir", data, .. more];
        var run = ChildProgram.Run(env, args).GetAwaiter().GetResult();
        // A server just started, on a loaded machine, can refuse its first connection; that alone is tried again.
        for (int again = 0; again < 2 && run.Code == 1 && run.Err.Contains("Cannot open a window"); again++)
        {
            Thread.Sleep(500);
            run = ChildProgram.Run(env, args).GetAwaiter().GetResult();
        }
        Assert.True(run.Code == 0, run.Err);
        return run;
    }

    static PixelRect Placed(ChildProgram.Result run)
    {
        var m = Regex.Match(run.Out, @"Window (\d+)x(\d+) at \((-?\d+), (-?\d+)\)");
        Assert.True(m.Success, run.Out);
        int Get(int i) => int.Parse(m.Groups[i].Value);
        return new PixelRect(Get(3), Get(4), Get(1), Get(2));
    }
}
