/*
 * Checks the command line parser and the frame statistics. Parse gives a result that holds Options
 * when Ok is true and a message in Error when it is not; bad command lines also go through
 * GameRun, to see the message reach standard error with exit code 2. The FrameStats tests feed in
 * frame times in seconds and check the median, the 99th percentile, the allocation figures and the
 * limit on stored samples.
 */
namespace Pipewright.Tests;

public sealed class OptionsParserTests
{
    [Fact]
    public void Reads_every_flag()
    {
        // The seed of -7 shows that a single leading minus is read as part of a value, while a
        // following flag such as --log is not taken as one.
        var r = OptionsParser.Parse(new[]
        {
            "--scene", "showcase", "--headless", "--frames", "600", "--input", "taps.txt", "--data-dir", "/tmp/d",
            "--seed", "-7", "--debug-draw", "--log", "--stats",
        });
        // Passing r.Error as the assertion message makes a failed parse say why.
        Assert.True(r.Ok, r.Error);
        var o = r.Options!;
        Assert.Equal(("showcase", true, 600, "taps.txt", "/tmp/d", -7), (o.Scene, o.Headless, o.Frames, o.InputFile, o.DataDirectory, o.Seed));
        Assert.True(o.DebugDraw && o.Log && o.Stats);

        var shot = OptionsParser.Parse(new[] { "--screenshot", "a.png", "--frames", "30" }).Options!;
        // The frame to capture is --at-frame when given (5), with only --frames it is the last
        // frame (30), and with neither it is 1.
        Assert.Equal(30, shot.EffectiveScreenshotFrame);
        Assert.Equal(5, OptionsParser.Parse(new[] { "--screenshot", "a.png", "--at-frame", "5" }).Options!.EffectiveScreenshotFrame);
        Assert.Equal(1, OptionsParser.Parse(new[] { "--screenshot", "a.png" }).Options!.EffectiveScreenshotFrame);
        Assert.Equal(1, OptionsParser.Parse(Array.Empty<string>()).Options!.Seed);

        // A draw-list run ends after the frame it writes.
        var dump = OptionsParser.Parse(new[] { "--dump-draw-list", "d.txt", "--at-frame", "120" }).Options!;
        Assert.Equal(("d.txt", 120L), (dump.DumpDrawList, dump.LastFrame));
    }

    [Theory]
    [InlineData("540x960", 540, 960)]
    [InlineData("1080X1920", 1080, 1920)]
    [InlineData("540x", 0, 0)]
    [InlineData("x960", 0, 0)]
    [InlineData("10x960", 0, 0)]
    [InlineData("540x960x2", 0, 0)]
    [InlineData("-540x960", 0, 0)]
    [InlineData("540x99999", 0, 0)]
    public void A_window_size_is_two_sides_in_range_and_makes_the_run_keep_nothing(string size, int width, int height)
    {
        var r = OptionsParser.Parse(["--window", size]);
        // A width of 0 in the case data marks a size that must be refused. Those rows cover a
        // missing side, a side too small (10), a third side, a negative side and one too large
        // (99999).
        if (width == 0)
        {
            Assert.False(r.Ok);
            Assert.Contains("--window needs", r.Error);
            return;
        }
        Assert.Equal((width, height), r.Options!.Window);
        Assert.False(r.Options.Scripted);
        // A size that is valid by itself still conflicts with --headless, and the message names
        // the flag to drop.
        Assert.Equal("--window needs a window; drop --headless", OptionsParser.Parse(["--window", size, "--headless"]).Error);
    }

    [Theory]
    [InlineData("unknown flag '--bogus'", "--bogus")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("--frames needs N", "--frames")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not '0'", "--frames", "0")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not '-3'", "--frames", "-3")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not 'ten'", "--frames", "ten")]
    [InlineData("--frames needs a whole number from 1 to 2147483647, not '99999999999'", "--frames", "99999999999")]
    [InlineData("--at-frame needs a whole number from 1 to 2147483647, not '2147483648'", "--screenshot", "s.png", "--at-frame", "2147483648")]
    [InlineData("--frames needs N", "--frames", "--log")]
    [InlineData("--seed needs a 32-bit whole number, not '99999999999'", "--seed", "99999999999")]
    [InlineData("--scene needs N|NAME", "--scene")]
    [InlineData("--scene needs an index of 0 or more or a name, not '-1'", "--scene", "-1")]
    [InlineData("--at-frame needs --screenshot or --dump-draw-list", "--at-frame", "3")]
    [InlineData("--dump-draw-list needs a window; drop --headless", "--headless", "--dump-draw-list", "d.txt")]
    [InlineData("--dump-draw-list needs FILE", "--dump-draw-list")]
    [InlineData("--at-frame 9 is after the last frame (5)", "--screenshot", "s.png", "--at-frame", "9", "--frames", "5")]
    [InlineData("--screenshot needs a window; drop --headless", "--headless", "--screenshot", "s.png")]
    [InlineData("--log given twice", "--log", "--log")]
    public void Bad_flags_are_usage_errors(string error, params string[] args)
    {
        // The limit in the messages, 2147483647, is int.MaxValue: 2147483648 is one past it and
        // 99999999999 is far outside 32 bits, yet both must get the same range message as 'ten'
        // instead of an overflow exception.
        var r = OptionsParser.Parse(args);
        Assert.False(r.Ok);
        Assert.Equal(error, r.Error);

        var stdout = new StringWriter();
        var stderr = new StringWriter();
        Assert.Equal(2, GameRun.Run(args, stdout, stderr));
        Assert.Contains(error, stderr.ToString());
        Assert.Contains("usage: pipewright", stderr.ToString());
        // Usage text goes to standard error only, so a caller that reads standard output gets
        // nothing it could mistake for a result.
        Assert.Equal("", stdout.ToString());
    }

    [Theory]
    [InlineData("999")] // past the end of the build
    [InlineData("no_such_scene")]
    public void A_scene_that_is_not_there_is_a_usage_error(string scene)
    {
        // Both values have a form that --scene accepts, so the refusal has to come from looking
        // the scene up, and the test must start a run to reach it.
        var stderr = new StringWriter();
        // Its own data folder: a game run takes the folder it plays in, and the user's may be in use.
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try { Assert.Equal(2, GameRun.Run(new[] { "--headless", "--scene", scene, "--data-dir", data }, new StringWriter(), stderr)); }
        finally { Directory.Delete(data, true); }
        Assert.Contains($"--scene {scene}", stderr.ToString());
    }

    [Fact]
    public void Frame_stats_use_nearest_rank()
    {
        var stats = new FrameStats();
        foreach (var ms in Enumerable.Range(1, 100)) stats.Add(ms / 1000.0);
        // Nearest rank picks a real sample and does not average neighbours: of the times 1 to 100
        // ms, the 50th is 50 ms and the 99th is 99 ms.
        Assert.Equal(0.050, stats.Median, 9);
        Assert.Equal(0.099, stats.P99, 9);
        // With no frames recorded the median is 0, not an exception.
        Assert.Equal(0, new FrameStats().Median);

        // One slow frame in a thousand hides below the 99th percentile; the longest shows it.
        var hitch = new FrameStats();
        // Rank 990 of 1000 is still a 0.5 ms frame, since only the 8 s one lies above it. Frame
        // 500 must also fall after the settling frames, or the second figure in the text would not
        // show it.
        for (int i = 0; i < 1000; i++) hitch.Add(i == 500 ? 8.0 : 0.0005);
        Assert.Equal(0.0005, hitch.P99, 9);
        Assert.Contains("longest: 8000.00 ms (8000.00 ms after the first second)", hitch.ToString());
    }

    [Fact]
    public void Frame_stats_count_bytes_after_the_first_second()
    {
        var stats = new FrameStats();
        // These frames allocate 100,000 bytes each, but none of that may count: BytesPerFrame
        // stays null until a frame arrives after the settling ones.
        for (int i = 0; i < FrameStats.SettlingFrames; i++) stats.Add(0.01, 0.002, 0.008, 100_000);
        Assert.Null(stats.BytesPerFrame);
        stats.Add(0.01, 0.002, 0.008, 0);
        stats.Add(0.01, 0.002, 0.008, 64);
        // The two later frames give (0 + 64) / 2 = 32; a single settling frame let in would push
        // the mean far higher.
        Assert.Equal(32, stats.BytesPerFrame);
        Assert.Contains("update 2.00 ms, draw 8.00 ms (medians), allocated after the first second: 32 B a frame (most 64 B)", stats.ToString());
    }

    [Fact]
    public void Frame_stats_hold_bounded_memory_however_long_the_run()
    {
        // Every run records its frames; a run of a million frames must not hold a million of them.
        var stats = new FrameStats();
        for (int i = 0; i < 1_000_000; i++)
        {
            // Times cycle through 1 to 100 ms, so the true median is about 50 ms and the 99th
            // percentile about 99 ms; the ranges below allow 1 ms either way.
            double ms = i % 100 + 1;
            stats.Add(ms / 1000.0, ms / 4000.0, ms / 2000.0, 0);
        }
        Assert.Equal(1_000_000, stats.Count);
        // The ceiling rests on a constant and not on the frame count, and the lower bound of 1
        // rules out passing by storing nothing.
        Assert.InRange(stats.StoredSamples, 1, 4 * FrameSamples.Capacity);
        // A sample of them, so the figures are those of the run within a frame-time step.
        Assert.InRange(stats.Median, 0.049, 0.051);
        Assert.InRange(stats.P99, 0.098, 0.100);
        Assert.InRange(stats.SettledP99, 0.098, 0.100);
    }
}
