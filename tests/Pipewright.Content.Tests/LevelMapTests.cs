/*
 * Drives the level map scene through a headless host and checks what it shows and where it leads.
 * Most tests store progress in the preferences, open the map with OpenMap, then compare tiles and
 * status line or tap something and read the scene name. The last test comes from the other side:
 * it wins a level in a session and follows the buttons to the map and back. Scene changes and
 * preferences belong to the host's world, so progress written in one scene is read in the next.
 */
using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Map;

namespace Pipewright.Content.Tests;

/// <summary>The level map over the real build: locks, stars, the level each tile starts, and the ways in.</summary>
public class LevelMapTests
{
    /// <summary>
    /// Opens the map with the given progress. The preferences are written before the scene loads,
    /// so the map starts from them; a level not listed in stars has no key stored. The single step
    /// lets the scene run a frame before a test looks at it.
    /// </summary>
    static HeadlessHost OpenMap(int currentScene, params (string Scene, int Stars)[] stars)
    {
        var host = LevelSession.CreateHost(Repository.Content, 1);
        var prefs = host.World.Preferences;
        prefs.SetInt(SceneProgression.CurrentSceneKey, currentScene);
        foreach (var (scene, n) in stars) prefs.SetInt(Progress.StarsKey(scene), n);
        Assert.True(host.World.LoadSceneNow(LevelMapLink.SceneName));
        host.Step();
        return host;
    }

    /// <summary>
    /// Taps the middle of the object's rectangle on the screen, so the tap takes the same input
    /// path as a player's. The three steps leave time for the tap to be handled and a scene to
    /// load, since callers read the scene name straight afterwards.
    /// </summary>
    static void Tap(HeadlessHost host, SceneObject o)
    {
        var c = o.GetComponent<UiRect>()!.ScreenRect.Center;
        host.Input.Tap(new Vector2(c.X, c.Y));
        host.Step(3);
    }

    [Fact]
    public void Tiles_show_every_level_with_its_stars_and_lock_the_levels_past_the_one_reached()
    {
        var host = OpenMap(4, ("level_02", 2), ("level_03", 3));
        var map = host.World.FindFirst<LevelMap>()!;
        // Tiles count from build index 1, because index 0 is the first scene, which is no level.
        Assert.Equal(Enumerable.Range(1, 30), map.Tiles.Select(t => t.BuildIndex));
        // With level 4 reached, tiles 1 to 4 are open and 5 to 30 locked: the level reached is
        // itself playable.
        Assert.Equal(Enumerable.Range(1, 30).Select(i => i > 4), map.Tiles.Select(t => t.IsLocked));
        // Levels 1 and 4 have no stars stored and show 0.
        Assert.Equal(new[] { 0, 2, 3, 0 }, map.Tiles.Take(4).Select(t => t.Stars));
        Assert.Equal("Turn it round", host.World.Find("Canvas/Grid/Level 2/Title")!.GetComponent<UiText>()!.Text);
        Assert.Equal("4 of 30 levels open", host.World.Find("Canvas/Status")!.GetComponent<UiText>()!.Text);

        // A locked tile does nothing; an open one plays its level and stores nothing.
        Tap(host, host.World.Find("Canvas/Grid/Level 9")!);
        Assert.Equal(LevelMapLink.SceneName, host.World.Scene.Name);
        Tap(host, host.World.Find("Canvas/Grid/Level 3")!);
        Assert.Equal("level_03", host.World.Scene.Name);
        // Replaying level 3 must leave the level reached at 4; storing 3 would lock level 4 again.
        Assert.Equal(4, host.World.Preferences.GetInt(SceneProgression.CurrentSceneKey));
        Assert.False(host.World.Preferences.HasKey(SceneProgression.TotalFinishedScenesKey));
    }

    [Fact]
    public void Play_opens_the_level_reached_and_a_finished_set_says_so()
    {
        // 31 is one past the last of the 30 levels, the value that stands for a finished set, so
        // no tile's index lies beyond it.
        var host = OpenMap(31);
        var map = host.World.FindFirst<LevelMap>()!;
        Assert.All(map.Tiles, t => Assert.False(t.IsLocked));
        Assert.Equal(LevelMap.CompleteText, host.World.Find("Canvas/Status")!.GetComponent<UiText>()!.Text);
        Tap(host, host.World.Find("Canvas/Play")!);
        // Past the end the level flow's reached level is the last one.
        Assert.Equal("level_30", host.World.Scene.Name);
        // Playing from the finished state also writes the stored 31 back to 30.
        Assert.Equal(30, host.World.Preferences.GetInt(SceneProgression.CurrentSceneKey));
    }

    [Fact]
    public void Escape_backs_out_of_the_map_to_the_level_reached()
    {
        var host = OpenMap(5);
        host.Input.KeyTap(Key.Escape);
        host.Step(3);
        Assert.Equal("level_05", host.World.Scene.Name);
        Assert.Equal(5, host.World.Preferences.GetInt(SceneProgression.CurrentSceneKey));
    }

    /// <summary>
    /// Counted from the map files, so the tests using it keep working when levels are added.
    /// </summary>
    static readonly int LevelCount = LevelCheck.Maps(Repository.Content).Count;

    [Theory]
    [InlineData(-1, false)] // the last level has no stars
    [InlineData(0, true)]
    public void A_set_whose_every_level_has_stars_is_complete_after_the_first_scene_set_it_back(int unstarred, bool complete)
    {
        // Attribute arguments must be constants, so -1 stands in for the last level. With 30
        // levels it becomes 30 and stars go to 1 to 29; 0 matches no level, as they count from 1,
        // so all get stars.
        if (unstarred < 0) unstarred = LevelCount;
        // The first scene stores the last level as the level reached once the set is done.
        var stars = Enumerable.Range(1, LevelCount).Where(i => i != unstarred).Select(i => ($"level_{i:00}", 1)).ToArray();
        // With the last level reached, no tile is locked in either case, so only the stars can
        // tell a complete set from an incomplete one.
        var host = OpenMap(LevelCount, stars);
        Assert.Equal(complete, host.World.FindFirst<LevelMap>()!.IsComplete);
        Assert.Equal(complete ? LevelMap.CompleteText : $"{LevelCount} of {LevelCount} levels open", host.World.Find("Canvas/Status")!.GetComponent<UiText>()!.Text);
    }

    // Every level with stars and the level reached at 2 said "Every level won" over 28 locked tiles.
    [Fact]
    public void The_status_line_counts_the_open_tiles_whatever_stars_are_kept()
    {
        var stars = Enumerable.Range(1, LevelCount).Select(i => ($"level_{i:00}", 3)).ToArray();
        var host = OpenMap(2, stars);
        // Reached level 2 leaves 1 and 2 open, and the rest stay locked although they have stars.
        Assert.Equal(LevelCount - 2, host.World.FindFirst<LevelMap>()!.Tiles.Count(t => t.IsLocked));
        Assert.Equal($"2 of {LevelCount} levels open", host.World.Find("Canvas/Status")!.GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void The_level_screen_and_the_win_pop_up_lead_to_the_map_and_a_win_still_counts()
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", "01.solution")), "01");
        // The session must open with the seed recorded in the solution, because the moves were
        // worked out for the supply that seed deals.
        using var session = LevelSession.Open(Repository.Content, "level_01", solution.Seed);
        var world = session.World;
        session.Play(solution.Moves);
        var win = world.Find(LevelBuilder.FrameName + "/Canvas/Win")!.GetComponent<FinishView>()!;
        // The pop-up comes some time after the winning move, so the test steps until it shows and
        // gives up after 240 steps.
        Assert.True(session.Host.StepUntil(() => win.IsShown, 240));
        Tap(session.Host, world.Find(LevelBuilder.FrameName + "/Canvas/Win/Panel/Box/Levels")!);
        Assert.Equal(LevelMapLink.SceneName, world.Scene.Name);
        // The same keys as Next: level 2 is reached and open on the map, level 1 has its stars.
        Assert.Equal(2, world.Preferences.GetInt(SceneProgression.CurrentSceneKey));
        Assert.Equal(2, world.Preferences.GetInt(SceneProgression.TotalFinishedScenesKey));
        var map = world.FindFirst<LevelMap>()!;
        // Tiles is indexed from 0, so Tiles[1] is level 2, now open, and Tiles[2] is level 3,
        // still locked.
        Assert.False(map.Tiles[1].IsLocked);
        Assert.True(map.Tiles[2].IsLocked);
        Assert.Equal(3, map.Tiles[0].Stars);

        // The way back: an open tile starts level 1, and the Levels button on its playing screen
        // returns to the map without a win.
        Tap(session.Host, world.Find("Canvas/Grid/Level 1")!);
        Assert.Equal("level_01", world.Scene.Name);
        session.Host.Step(2);
        Tap(session.Host, world.Find(LevelBuilder.FrameName + "/Canvas/Hud/Levels")!);
        Assert.Equal(LevelMapLink.SceneName, world.Scene.Name);
        Assert.Empty(session.Errors);
    }
}
