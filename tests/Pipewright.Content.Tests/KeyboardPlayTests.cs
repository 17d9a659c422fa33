using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;
using Pipewright.Game.Hints;
using Pipewright.Game.Pause;
using Pipewright.Game.Settings;

namespace Pipewright.Content.Tests;

/// <summary>The real game played from the keyboard alone: a level won, and every menu's focus moved and pressed.</summary>
public class KeyboardPlayTests
{
    const string Frame = LevelBuilder.FrameName + "/";

    // Frames, not game seconds: a key that pauses the level by mistake must fail the test, not hang it.
    static void Key(HeadlessHost host, Key key, float settle = 0.1f)
    {
        host.Input.KeyTap(key);
        host.Step((int)MathF.Ceiling(settle / host.FrameTime));
    }

    /// <summary>A key and a few frames: behind the pause panel game time stands still.</summary>
    static void PausedKey(HeadlessHost host, Key key)
    {
        host.Input.KeyTap(key);
        host.Step(3);
    }

    [Theory]
    [InlineData("07")]
    [InlineData("12")]
    public void A_level_is_won_with_number_keys_and_R_then_Enter_presses_Next(string level)
    {
        var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", level + ".solution")), level);
        var host = LevelSession.CreateHost(Repository.Content, solution.Seed);
        var world = host.World;
        int index = world.Scenes.IndexOf("level_" + level);
        Assert.True(world.LoadSceneNow(index));
        using var session = LevelSession.Follow(host);

        Key(host, Engine.Key.Space); // the start screen goes at the first key
        foreach (var move in solution.Moves)
        {
            if (session.Finishes.Count > 0) break;
            Key(host, Engine.Key.Digit1 + move.Slot, LevelSession.PickSettle);
            for (int t = 0; t < move.Turns; t++) Key(host, t % 2 == 0 ? Engine.Key.R : Engine.Key.Space, LevelSession.TurnSettle);
        }
        Assert.True(host.StepUntil(() => session.Finishes.Count > 0, 90));
        Assert.True(session.Won, string.Join(", ", session.Finishes));

        var win = world.Find(Frame + "Canvas/Win")!.GetComponent<FinishView>()!;
        Assert.True(host.StepUntil(() => win.IsShown, 240));
        // The pop-up's one button is all the focus can reach; Enter shows it, Enter presses it.
        Key(host, Engine.Key.Enter);
        Assert.Equal("Button", world.Ui.Focus.Current?.Object.Name);
        Key(host, Engine.Key.Enter);
        host.Step(4);
        Assert.Equal(index + 1, world.Scene.BuildIndex);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void Keys_do_not_reach_the_board_behind_the_pause_panel_and_its_buttons_take_the_focus()
    {
        var host = LevelSession.CreateHost(Repository.Content, 1);
        var world = host.World;
        Assert.True(world.LoadSceneNow("level_04"));
        using var session = LevelSession.Follow(host);
        Key(host, Engine.Key.Space);

        PausedKey(host, Engine.Key.Escape);
        var pause = world.FindFirst<PausePanel>()!;
        Assert.True(pause.IsPaused);
        PausedKey(host, Engine.Key.Digit1);
        PausedKey(host, Engine.Key.H);
        // Only the panel's four buttons, top to bottom; nothing of the level behind its backdrop.
        Assert.Equal(["Resume", "Restart", "Levels", "Quit"], world.Ui.Focus.Candidates.Select(c => c.Object.Name));
        PausedKey(host, Engine.Key.Tab);
        Assert.Equal("Resume", world.Ui.Focus.Current?.Object.Name);
        PausedKey(host, Engine.Key.Down);
        PausedKey(host, Engine.Key.Down);
        Assert.Equal("Levels", world.Ui.Focus.Current?.Object.Name);
        PausedKey(host, Engine.Key.Up);
        PausedKey(host, Engine.Key.Up);
        Assert.Equal("Resume", world.Ui.Focus.Current?.Object.Name);
        PausedKey(host, Engine.Key.Space);
        Assert.False(pause.IsPaused);
        // Neither the pick nor the hint went through the panel.
        var hint = world.FindFirst<LevelHint>()!;
        Assert.Empty(hint.Picks);
        Assert.Null(hint.Shown);
        Assert.Empty(session.Errors);
    }

    [Fact]
    public void The_level_map_and_the_settings_panel_move_and_press_by_keys()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-keys-").FullName;
        try
        {
            var host = LevelSession.CreateHost(Repository.Content, 1, data);
            var world = host.World;
            world.Preferences.SetInt(SceneProgression.CurrentSceneKey, 3);
            Assert.True(world.LoadSceneNow("level_map"));
            host.Step(2);
            // The first arrow shows the focus on the first element in reading order; Right then stays in
            // its row, Down in its column; locked tiles cannot take the focus.
            Key(host, Engine.Key.Right);
            var first = world.Ui.Focus.Current!.Rect!.ScreenRect;
            Assert.Same(world.Ui.Focus.Candidates[0], world.Ui.Focus.Current);
            bool rowGoesOn = world.Ui.Focus.Candidates.Skip(1).Any(c => c.Rect!.ScreenRect is var r && r.X > first.X && r.Y < first.Y + first.Height && first.Y < r.Y + r.Height);
            Key(host, Engine.Key.Right);
            var next = world.Ui.Focus.Current!.Rect!.ScreenRect;
            if (rowGoesOn) Assert.True(next.Y < first.Y + first.Height && first.Y < next.Y + next.Height, $"Right left the top row for {world.Ui.Focus.Current.Object.Name}");
            var tile = world.Find("Canvas")!.GetComponentsInChildren<UiButton>().First(b => b.Object.Name == "Level 1");
            world.Ui.Focus.Set(tile);
            Key(host, Engine.Key.Right);
            Assert.Equal("Level 2", world.Ui.Focus.Current!.Object.Name);
            Key(host, Engine.Key.Down); // level 7 is locked: nothing in the column until the buttons at the bottom
            var below = world.Ui.Focus.Current!.Rect!.ScreenRect;
            var two = tile.Object.Parent!.Children.First(c => c.Name == "Level 2").GetComponent<UiRect>()!.ScreenRect;
            Assert.True(below.X < two.X + two.Width && two.X < below.X + below.Width && below.Y < two.Y, $"{world.Ui.Focus.Current.Object.Name} is not below level 2");
            Assert.DoesNotContain(world.Ui.Focus.Candidates, c => c.Object.Name == "Level 4");
            for (int i = 0; i < 10 && world.Ui.Focus.Current!.Object.Name != "Level 2"; i++) Key(host, Engine.Key.Tab);
            Key(host, Engine.Key.Enter);
            host.Step(3);
            Assert.Equal("level_02", world.Scene.Name);

            using var session = LevelSession.Follow(host);
            Key(host, Engine.Key.Space);
            world.FindFirst<SettingsHandler>()!.OpenView();
            host.Step();
            var slider = world.Find(Frame + "Canvas/Settings/Panel/Volume/Slider")!.GetComponent<UiSlider>()!;
            world.Ui.Focus.Set(slider);
            long writes = world.Preferences.Writes;
            Key(host, Engine.Key.Left);
            Assert.Equal(70, world.Preferences.GetInt(Pipewright.Game.Sound.SoundSettings.VolumeKey));
            Assert.Equal(writes + 1, world.Preferences.Writes);
            Key(host, Engine.Key.Down);
            Assert.NotSame(slider, world.Ui.Focus.Current);

            // Escape backs out of the panel; the level is not paused behind it.
            Key(host, Engine.Key.Escape);
            Assert.False(world.FindFirst<SettingsHandler>()!.IsOpen);
            Assert.False(world.FindFirst<PausePanel>()!.IsPaused);
        }
        finally { Directory.Delete(data, true); }
    }
}
