using System.Numerics;
using Pipewright.Engine;
using Xunit.Abstractions;

namespace Pipewright.Content.Tests;

/// <summary>
/// Every level takes 20,000 frames of seeded random taps — on supply pieces, on places, on the
/// pop-up buttons and anywhere — with no error logged and no growth in memory. A failure prints its seed.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    const int Frames = 20_000;
    const int WarmUp = 2_000;

    [Theory]
    [MemberData(nameof(PlaythroughTests.Levels), MemberType = typeof(PlaythroughTests))]
    public void Random_taps_log_no_error_and_leak_nothing(string level)
    {
        int seed = 1000 + int.Parse(level, System.Globalization.CultureInfo.InvariantCulture);
        output.WriteLine($"level {level}, seed {seed}");
        var host = LevelSession.CreateHost(Repository.Content, seed);
        var world = host.World;
        using var log = world.Log.Capture();
        Assert.True(world.LoadSceneNow("level_" + level), $"seed {seed}");
        var random = new Random(seed);
        long before = 0;
        for (int frame = 0; frame < Frames; frame++)
        {
            if (frame == WarmUp) before = GC.GetTotalMemory(forceFullCollection: true);
            if (random.Next(12) == 0) host.Input.Tap(TapPoint(world, random));
            host.Step();
            // A tap on Next or Replay loads another level; the soak goes on there.
            Assert.True(!log.Errors.Any(), $"level {level}, seed {seed}, frame {frame}: {string.Join("\n", log.Errors.Select(e => e.Text))}");
        }
        long after = GC.GetTotalMemory(forceFullCollection: true);
        output.WriteLine($"memory after warm-up {before / 1024} KiB, at the end {after / 1024} KiB");
        Assert.True(after - before < 8 * 1024 * 1024, $"level {level}, seed {seed}: memory grew from {before} to {after} bytes");
    }

    // Mostly what a player would touch, sometimes anywhere.
    static Vector2 TapPoint(World world, Random random)
    {
        var camera = world.FindFirst<Camera>();
        int choice = random.Next(10);
        if (camera != null && choice < 4)
        {
            var pieces = world.FindAll<Game.Board.PipeController>();
            if (pieces.Count > 0) return Screen(camera, pieces[random.Next(pieces.Count)].Node.Position);
        }
        if (camera != null && choice < 8)
        {
            var places = world.FindAll<Game.Board.InstalationPlaceController>();
            if (places.Count > 0) return Screen(camera, places[random.Next(places.Count)].Node.Position + new Vector3(-0.5f, 0, 0));
        }
        if (choice == 8)
        {
            var buttons = world.FindAll<UiButton>();
            if (buttons.Count > 0 && buttons[random.Next(buttons.Count)].Object.GetComponent<UiRect>() is { } rect) return rect.ScreenRect.Center;
        }
        return new Vector2(random.Next(world.Input.ScreenWidth), random.Next(world.Input.ScreenHeight));
    }

    static Vector2 Screen(Camera camera, Vector3 world)
    {
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }
}
