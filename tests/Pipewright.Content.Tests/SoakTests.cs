using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Content.Tests;

/// <summary>
/// Every level takes 20,000 frames of seeded random taps — on supply pieces, on places, on the
/// pop-up buttons and anywhere — with no error logged and nothing left behind: the level, loaded
/// again at the end and left to settle, holds as many objects as it did when it first loaded and
/// settled. (Objects, not the process's heap: the heap moves with whatever other tests run beside
/// this one.) A failure prints its seed.
/// </summary>
public class SoakTests(ITestOutputHelper output)
{
    const int Frames = 20_000;
    const int Settle = 120;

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
        var firstLoad = new Dictionary<string, int>();
        var scene = world.Scene;
        int settledAt = Settle;
        for (int frame = 0; frame < Frames; frame++)
        {
            if (world.Scene != scene) { scene = world.Scene; settledAt = frame + Settle; }
            // A new scene is counted once it has settled, untouched, as it is counted at the end.
            if (frame == settledAt) firstLoad.TryAdd(scene.Name, scene.AllObjects().Count());
            if (frame > settledAt && random.Next(12) == 0) host.Input.Tap(TapPoint(world, random));
            host.Step();
            // A tap on Next or Replay loads another level; the soak goes on there.
            Assert.True(!log.Errors.Any(), $"level {level}, seed {seed}, frame {frame}: {string.Join("\n", log.Errors.Select(e => e.Text))}");
        }
        // The soak's own level is loaded again: what the level map or the editor holds follows stored
        // progress and levels made on a worker while the taps went on, so only a level shows a leak.
        var last = "level_" + level;
        Assert.True(world.LoadSceneNow(last), $"seed {seed}");
        host.Step(Settle);
        int again = world.Scene.AllObjects().Count();
        output.WriteLine($"{last}: {firstLoad[last]} objects at its first load, {again} when loaded again at the end");
        Assert.True(again == firstLoad[last], $"level {level}, seed {seed}: {last} holds {again} objects loaded again, {firstLoad[last]} the first time");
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
