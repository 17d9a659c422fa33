/*
 * Drives the settings panel inside real levels and reads the results from the preferences, the
 * audio and the scene. The volume test opens a level twice on one data folder, so the second
 * session sees only what the first one stored. The reset tests fill the preferences by hand or by
 * winning a level, then check which keys survive. `Click` presses a button through its component,
 * while `DragVolumeTo` goes through the input. Each test works in its own temporary folder, which
 * is deleted after the session on it has been disposed.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Level;
using Pipewright.Game.Sound;
using Pipewright.Game.Rules;
using Pipewright.Game.Settings;

namespace Pipewright.Content.Tests;

/// <summary>The settings panel of a real level: sound kept in the preferences, and a reset that asks first.</summary>
public class SettingsPanelTests
{
    const string Panel = LevelBuilder.FrameName + "/Canvas/Settings/Panel/";

    /// <summary>
    /// No tap or screen position is involved, so a button can be pressed without opening the panel
    /// first, as `ResetIn` does.
    /// </summary>
    static void Click(World world, string path) => world.Find(Panel + path)!.GetComponent<UiButton>()!.Click();

    [Fact]
    public void Volume_and_mute_are_kept_and_reach_the_audio_in_the_next_level()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-settings-").FullName;
        try
        {
            // The block ends the first session before the second one opens the same folder.
            using (var session = LevelSession.Open(Repository.Content, "level_02", 1, data))
            {
                var world = session.World;
                Assert.Equal(0.8f, world.Audio.Volume);
                DragVolumeTo(session, 0.25f);
                Assert.True(world.Find(Panel + "Sound/On")!.ActiveSelf);
                Click(world, "Sound/On");
                // No frame is stepped after the click, so the view is refreshed by a direct call
                // before its icons are read.
                world.FindFirst<SettingsHandler>()!.UpdateView();
                Assert.True(world.Find(Panel + "Sound/Off")!.ActiveSelf);
                Assert.True(world.Audio.Muted);
                // Muting leaves the volume alone, so the chosen level is still there when sound
                // comes back.
                Assert.Equal(0.25f, world.Audio.Volume);
            }
            // A new process with the same data folder.
            using var again = LevelSession.Open(Repository.Content, "level_02", 1, data);
            // Volume is stored as a whole percentage: 0.25 is kept as 25, and the slider shows
            // 0.25 again.
            Assert.Equal(25, again.World.Preferences.GetInt(SoundSettings.VolumeKey));
            Assert.True(again.World.Audio.Muted);
            Assert.Equal(0.25f, again.World.Find(Panel + "Volume/Slider")!.GetComponent<UiSlider>()!.Value);
            Assert.Empty(again.Host.Audio.Heard);
        }
        finally { Directory.Delete(data, true); }
    }

    /// <summary>Opens the panel and drags the volume slider to <paramref name="share"/> of its track: heard at every step, written once, at the release.</summary>
    static void DragVolumeTo(LevelSession session, float share)
    {
        var world = session.World;
        var input = session.Host.Input;
        input.Tap(new System.Numerics.Vector2(1, 1)); // past the start screen
        session.Host.Step(2);
        world.FindFirst<SettingsHandler>()!.OpenView();
        var slider = world.Find(Panel + "Volume/Slider")!.GetComponent<UiSlider>()!;
        var track = slider.Rect!.ScreenRect;
        var from = track.Center;
        var to = new System.Numerics.Vector2(track.X + share * track.Width, from.Y);
        // Taken before the press, so that a write made anywhere in the drag would show up in the
        // check before the release.
        long writes = world.Preferences.Writes;
        input.Press(from);
        session.Host.Step();
        // Five equal steps from the middle of the track: for a share of 0.25 the pointer passes
        // 0.45, 0.40, 0.35 and 0.30 before it reaches 0.25.
        for (int i = 1; i <= 5; i++)
        {
            input.Move(System.Numerics.Vector2.Lerp(from, to, i / 5f));
            session.Host.Step();
        }
        Assert.Equal(writes, world.Preferences.Writes);
        // The tolerance is just over one percent of the range, so a volume that is a whole
        // percentage step away still passes.
        Assert.Equal(share, world.Audio.Volume, 0.011f);
        input.Release(to);
        session.Host.Step();
        Assert.Equal(writes + 1, world.Preferences.Writes);
        Assert.Equal((int)MathF.Round(share * 100), world.Preferences.GetInt(SoundSettings.VolumeKey));
    }

    [Fact]
    public void Reset_progress_clears_only_after_the_second_press_in_one_write_and_keeps_the_settings()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-reset-").FullName;
        // `ResetIn` is a method of its own so that its session is disposed on return, before the
        // folder is deleted.
        try { ResetIn(data); }
        finally { Directory.Delete(data, true); }
    }

    static void ResetIn(string data)
    {
        using var session = LevelSession.Open(Repository.Content, "level_03", 1, data);
        var world = session.World;
        var prefs = world.Preferences;
        // The first four keys are progress and must go; haptics and volume are settings and must
        // stay. All get values of their own, so a kept setting can be told from a default.
        prefs.SetInt(SceneProgression.CurrentSceneKey, 3);
        prefs.SetInt(SceneProgression.TotalFinishedScenesKey, 3);
        prefs.SetInt(MoneySystem.PlayerMoneyPrefsId, 200);
        prefs.SetInt(Progress.StarsKey("level_01"), 3);
        prefs.SetInt(SettingsHandler.HapticId, 1);
        prefs.SetInt(SoundSettings.VolumeKey, 40);

        Click(world, "Reset");
        Assert.True(world.Find(Panel + "Confirm")!.ActiveSelf);
        // Refusing closes the question and must leave the money as it was.
        Click(world, "Confirm/No");
        Assert.False(world.Find(Panel + "Confirm")!.ActiveSelf);
        Assert.Equal(200, prefs.GetInt(MoneySystem.PlayerMoneyPrefsId));

        Click(world, "Reset");
        // Counted after the second press of Reset, so the single write belongs to Yes alone and
        // covers all the removed keys together.
        long writes = prefs.Writes;
        Click(world, "Confirm/Yes");
        Assert.Equal(writes + 1, prefs.Writes);
        Assert.False(prefs.HasKey(SceneProgression.CurrentSceneKey));
        Assert.False(prefs.HasKey(SceneProgression.TotalFinishedScenesKey));
        Assert.False(prefs.HasKey(MoneySystem.PlayerMoneyPrefsId));
        Assert.False(prefs.HasKey(Progress.StarsKey("level_01")));
        Assert.Equal(1, prefs.GetInt(SettingsHandler.HapticId));
        Assert.Equal(40, prefs.GetInt(SoundSettings.VolumeKey));

        // The first scene, then the first level.
        session.Host.Step(2);
        Assert.Equal(0, world.Scene.BuildIndex);
        // Scene 0 has to move on to the first level by itself, within 30 steps.
        Assert.True(session.Host.StepUntil(() => world.Scene.BuildIndex == 1, 30));
    }

    // A key the game writes outside the one list was one a reset of progress could forget.
    [Fact]
    public void Every_key_a_won_level_and_the_settings_write_is_listed_and_a_reset_keeps_only_the_settings()
    {
        var data = Directory.CreateTempSubdirectory("pipewright-keys-").FullName;
        try
        {
            var solution = Solution.Parse(File.ReadAllText(Path.Combine(Repository.Content, "levels", "01.solution")), "01");
            using var session = LevelSession.Open(Repository.Content, "level_01", solution.Seed, data);
            var world = session.World;
            session.Play(solution.Moves);
            // Coins are credited about 3 s after the win, so 5 s lets that key be written before
            // the keys are listed.
            session.Host.StepSeconds(5f);
            Assert.True(session.Won);
            world.FindFirst<SettingsHandler>()!.OnVolumeCommitted(0.5f);
            Click(world, "Sound/On");
            // `IsHaptic` is static and takes no world, so it is set inside `world.Enter()`.
            using (world.Enter()) SettingsHandler.IsHaptic = true;

            var prefs = world.Preferences;
            // Makes sure there is progress to clear; without it the check after the reset would
            // prove nothing.
            Assert.Contains(prefs.All.Keys, k => PreferenceKeys.Of(k)!.ClearedByReset);
            Assert.All(prefs.All.Keys, k => Assert.True(PreferenceKeys.Of(k) != null, $"'{k}' is not in PreferenceKeys"));

            Progress.Reset(world);
            // The whole list must match, in ordinal order. A further setting written by this test
            // has to be added at its sorted place.
            Assert.Equal(
                new[] { SettingsHandler.HapticId, SoundSettings.MutedKey, SoundSettings.VolumeKey },
                prefs.All.Keys.Order(StringComparer.Ordinal));
        }
        finally { Directory.Delete(data, true); }
    }
}
