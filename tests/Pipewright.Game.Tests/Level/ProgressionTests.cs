/*
 * Follows a player's progress through the build: which level opens, what its label says, and what
 * is stored and reported on a win, a loss, a restart or a quit. Most tests write a preferences
 * text, boot or load a level, act through signals and taps, and then read the scene index, the
 * stored keys and the event file. Two keys carry the progress, the level reached and the count of
 * finished levels, and both read as 1 on a fresh start. The later tests break something on
 * purpose, such as a level document, the data folder or the preferences themselves, and check that
 * play goes on and progress is kept.
 */
using Pipewright.Engine;
using Pipewright.Game.Level;
using Pipewright.Game.Pause;
using Pipewright.Game.Settings;

namespace Pipewright.Game.Tests.Level;

/// <summary>
/// Level indices run from 1 to SceneCount - 1, as index 0 is the first scene. A stored level equal
/// to SceneCount means that the last level has been finished.
/// </summary>
public sealed class ProgressionTests
{
    /// <summary>
    /// Builds the text of a preferences file, for example {"a": 1,"b": 2}. Keys go in unescaped, so
    /// they must be plain names.
    /// </summary>
    static string Prefs(params (string Key, int Value)[] values) =>
        "{" + string.Join(",", values.Select(v => $"\"{v.Key}\": {v.Value}")) + "}";

    /// <summary>
    /// Plays one whole win: the signal, the wait for the pop-up, the tap on Next and the new
    /// level's first frame. It leaves the build in a started level, so it can be called repeatedly.
    /// </summary>
    static void WinAndPressNext(LevelBuild build)
    {
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        var before = build.World.Scene;
        build.Tap("Canvas/Win/Panel/Box/Button");
        Assert.NotSame(before, build.World.Scene); // Next loaded a scene
        build.Host.Step(); // its start pass
    }

    [Fact]
    public void Fresh_preferences_play_the_levels_in_order_then_random_ones()
    {
        // The seed is fixed so that the random levels at the end are the same at each run.
        using var build = LevelBuild.Create(seed: 7);
        build.Boot();
        Assert.Equal(1, build.Index);
        Assert.Equal("LEVEL 1", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);

        var played = new List<int> { build.Index };
        // Three wins lead from level 1 to level 4; the win on level 4 itself is the first one of
        // the next loop.
        for (int i = 0; i < 3; i++)
        {
            WinAndPressNext(build);
            played.Add(build.Index);
        }
        Assert.Equal([1, 2, 3, 4], played);
        Assert.Equal("LEVEL 4", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);

        // Finishing the last level of the build: random levels from then on, the reached level stays at N.
        for (int i = 0; i < 6; i++)
        {
            WinAndPressNext(build);
            Assert.InRange(build.Index, 1, LevelBuild.SceneCount - 1);
            Assert.Equal(LevelBuild.SceneCount, build.Pref(SceneProgression.CurrentSceneKey));
        }
        // The count starts at 1 and grows by one with each of the nine wins, giving 10.
        Assert.Equal(1 + 3 + 6, build.Pref(SceneProgression.TotalFinishedScenesKey));
        // The label names the level played, not the count of wins, and says it is one played again.
        Assert.Equal($"LEVEL {build.Index} AGAIN", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
        Assert.Equal(9 * 100, build.Get<MoneySystem>().PlayerMoney);

        // Each level reports its start with the stored level and its finish with the level's stored index,
        // never the index of the scene loaded next; after the end both report N.
        var events = build.Events();
        var expected = new List<(string, int?)>();
        // One entry for each of the nine wins: levels 1 to 4 in order, then five random levels
        // reported as 5. The start added after the loop belongs to the level opened by the last
        // win and not yet finished.
        int[] stored = [1, 2, 3, 4, 5, 5, 5, 5, 5];
        foreach (int level in stored)
        {
            expected.Add((AnalyticsKit.LevelStartedEvent, level));
            expected.Add((AnalyticsKit.LevelCompleteEvent, level));
        }
        expected.Add((AnalyticsKit.LevelStartedEvent, 5));
        Assert.Equal(expected, events);
        Assert.Empty(build.Log.Warnings.Concat(build.Log.Errors));
    }

    /// <summary>
    /// AGAIN depends on the level reached and not on the finished count: 11 finishes with level 4
    /// reached still give a plain label, while a reached level of 5, the size of the build, adds
    /// the word.
    /// </summary>
    [Theory]
    // stored reached level, finished count, the level opened, its label
    [InlineData(4, 11, "level3", "LEVEL 3")]      // opened from the level map below the level reached
    [InlineData(2, 1, "level4", "LEVEL 4")]
    [InlineData(5, int.MaxValue, "level2", "LEVEL 2 AGAIN")] // the whole set finished
    public void The_label_names_the_level_being_played(int reached, int finished, string scene, string label)
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, reached), (SceneProgression.TotalFinishedScenesKey, finished)));
        // Loaded directly, since booting would open the stored level and not the one under test.
        build.Load(scene);
        Assert.Equal(label, build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// The prefix flag matters for endless levels, where the number alone is left without it. A
    /// null result means that the name is not one of a generated level.
    /// </summary>
    [Theory]
    [InlineData("endless_7", true, "ENDLESS 7")]
    [InlineData("endless_7", false, "7")]
    [InlineData("daily_2027-01-02", true, "DAILY PUZZLE")]
    [InlineData("level_07", true, null)] // a level of the build is labelled by its place in the order
    public void A_generated_level_is_labelled_as_endless_or_the_daily_puzzle(string scene, bool usePrefix, string? label) =>
        Assert.Equal(label, LevelText.GeneratedLabel(scene, usePrefix));

    [Fact]
    public void A_win_with_the_finished_count_at_its_largest_neither_wraps_nor_shows_a_wrapped_label()
    {
        // The reached level is an ordinary 2, so the win has a next level to go to while the count
        // has no room to grow.
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, 2), (SceneProgression.TotalFinishedScenesKey, int.MaxValue)));
        build.Boot();
        WinAndPressNext(build);
        Assert.Equal(int.MaxValue, build.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Equal("LEVEL 3", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
    }

    /// <summary>
    /// Anything below 1 becomes 1, and anything above the last level becomes 4: a stored 1000 opens
    /// level 4 and is written back as 4.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(-7, 1, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(LevelBuild.SceneCount, LevelBuild.SceneCount - 1, LevelBuild.SceneCount - 1)]
    [InlineData(1000, LevelBuild.SceneCount - 1, LevelBuild.SceneCount - 1)]
    public void The_first_scene_forwards_to_the_stored_level_kept_inside_the_build(int? stored, int loaded, int storedAfter)
    {
        // A null case writes no preferences file at all, and reading with absent set to 1 lets the
        // missing key pass as level 1.
        using var build = LevelBuild.Create(stored is { } s ? Prefs((SceneProgression.CurrentSceneKey, s)) : null);
        build.Boot();
        Assert.Equal(loaded, build.Index);
        Assert.Equal(storedAfter, build.Pref(SceneProgression.CurrentSceneKey, absent: 1));
        Assert.Equal(60, build.World.Time.TargetFrameRate);
    }

    [Fact]
    public void The_first_scene_waits_two_frames_and_reports_no_level_start()
    {
        using var build = LevelBuild.Create();
        // Set to 0 so that the change to 60 can be seen, and shown to come with the forwarding and
        // not before.
        build.World.Time.TargetFrameRate = 0;
        Assert.True(build.World.LoadSceneNow(0));
        build.Host.Step(2);
        Assert.Equal(0, build.Index);
        Assert.Equal(0, build.World.Time.TargetFrameRate);
        Assert.Empty(build.Events());
        // The third step loads the level and also runs its start pass, as the single start event
        // shows.
        build.Host.Step();
        Assert.Equal(1, build.Index);
        Assert.Equal(60, build.World.Time.TargetFrameRate);
        // Only the level's own start, reported by its start pass right after the load.
        Assert.Equal([(AnalyticsKit.LevelStartedEvent, 1)], build.Events());
    }

    [Fact]
    public void Replay_reloads_the_stored_level_and_never_counts_a_finish()
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, 2), (SceneProgression.TotalFinishedScenesKey, 2)));
        build.Boot();
        Assert.Equal(2, build.Index);
        // A loss with points: it must neither raise the finished count nor report a completion.
        build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
        build.Host.StepSeconds(FinishLevelHandler.LosePopUpDelay + 0.1f);
        build.Tap("Canvas/Lose/Panel/Box/Button");
        build.Host.Step();

        Assert.Equal(2, build.Index);
        Assert.Equal(2, build.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Equal([(AnalyticsKit.LevelStartedEvent, 2), (AnalyticsKit.LevelStartedEvent, 2)], build.Events());
    }

    /// <summary>
    /// The stored level differs from the level being played in each case, so a button that went by
    /// the stored key would open the wrong one.
    /// </summary>
    [Theory]
    [InlineData("Canvas/Hud/Restart", false, 3)]
    [InlineData("Canvas/Lose/Panel/Box/Button", true, 3)]
    [InlineData("Canvas/Hud/Restart", false, LevelBuild.SceneCount)] // every level finished: not the last level
    [InlineData("Canvas/Lose/Panel/Box/Button", true, LevelBuild.SceneCount)]
    [InlineData("Canvas/Hud/Restart", false, -3)] // a hand-edited level below one
    public void Restart_and_replay_play_the_level_being_played_and_change_no_key(string button, bool lose, int reached)
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, reached)));
        // Loading directly passes by the first scene, which would otherwise bring a stored 5 or -3
        // back into range and hide what the button does with it.
        build.Load("level2"); // opened from the level map, or a random level after the end
        // The replay button is part of the lose pop-up and exists for the player only after the
        // loss and its delay.
        if (lose)
        {
            build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
            build.Host.StepSeconds(FinishLevelHandler.LosePopUpDelay + 0.1f);
        }
        var before = build.World.Scene;
        build.Tap(button);
        build.Host.Step();
        Assert.NotSame(before, build.World.Scene);
        Assert.Equal(2, build.Index);
        Assert.Equal(reached, build.Pref(SceneProgression.CurrentSceneKey));
        Assert.Empty(build.Log.Errors);
    }

    /// <summary>
    /// Names are matched by the switch below, and those starting with "popup" also choose the
    /// longer wait.
    /// </summary>
    public static TheoryData<string> WaysToLeaveAWonLevel => ["hud levels", "hud restart", "pause map", "pause restart", "pause quit", "quit", "popup levels", "popup quit"];

    [Theory]
    [MemberData(nameof(WaysToLeaveAWonLevel))]
    public void A_win_is_kept_however_the_level_is_left_after_it(string way)
    {
        using var build = LevelBuild.Create(extraScenes: LevelMapScene);
        build.Boot();
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        // One second is still inside the celebration, before the win pop-up. Leaving then keeps
        // the win only if it was stored when the signal came.
        build.Host.StepSeconds(way.StartsWith("popup", StringComparison.Ordinal) ? FinishLevelHandler.WinPopUpDelay + 0.1f : 1f);
        switch (way)
        {
            case "hud levels": build.Tap("Canvas/Hud/Levels"); break;
            case "hud restart": build.Tap("Canvas/Hud/Restart"); break;
            case "popup levels": build.Tap("Canvas/Win/Panel/Box/Levels"); break;
            // Nothing to press: the shutdown below is the quit, with or without the pop-up on the
            // screen.
            case "quit" or "popup quit": break;
            default:
                // The panel is called directly and not through a tap, so the world must be entered
                // for it.
                using (build.World.Enter())
                {
                    var pause = build.Get<PausePanel>();
                    pause.Open();
                    if (way == "pause map") pause.OpenLevelMap();
                    else if (way == "pause restart") pause.Restart();
                    else pause.Quit();
                }
                break;
        }
        build.Host.Step(2);
        build.World.Shutdown();

        // What a later start reads from the file.
        var stored = new Preferences(build.World.Preferences.Path, new Engine.Log());
        // Read by a second Preferences object from the file, so values that were only in memory do
        // not count.
        Assert.Equal(2, stored.GetInt(SceneProgression.CurrentSceneKey));
        Assert.Equal(2, stored.GetInt(SceneProgression.TotalFinishedScenesKey));
        Assert.Equal(100, stored.GetInt(MoneySystem.PlayerMoneyPrefsId));
        // Only the first two events are compared, as some ways go on to start another level and
        // add a start of their own.
        Assert.Equal([(AnalyticsKit.LevelStartedEvent, 1), (AnalyticsKit.LevelCompleteEvent, 1)], build.Events().Take(2));
        Assert.Empty(build.Log.Errors);
    }

    [Fact]
    public void The_win_is_one_write_of_keys_and_coins_and_next_writes_nothing_more()
    {
        // Two writes let a kill between them leave the keys out of step for good (seen: 8 and 7).
        using var build = LevelBuild.Create();
        build.Boot();
        // Writes counts the saves, so a difference of one proves that the level, the count and the
        // coins went out together.
        long before = build.World.Preferences.Writes;
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        Assert.Equal(before + 1, build.World.Preferences.Writes);
        var stored = new Preferences(build.World.Preferences.Path, new Engine.Log());
        Assert.Equal((2, 2, 100), (stored.GetInt(SceneProgression.CurrentSceneKey), stored.GetInt(SceneProgression.TotalFinishedScenesKey),
            stored.GetInt(MoneySystem.PlayerMoneyPrefsId)));

        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        build.Tap("Canvas/Win/Panel/Box/Button");
        // Next may load a level but must not save: the win had already stored all there was to
        // store.
        Assert.Equal(before + 1, build.World.Preferences.Writes);
        Assert.Equal(2, build.Index);

        // A second win signal in one level credits its coins again but counts the level once.
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        // The first win left (2, 2, 100). Two signals in level 2 add 200 coins but move the level
        // and the count by one, giving (3, 3, 300).
        Assert.Equal((3, 3, 300), (build.Pref(SceneProgression.CurrentSceneKey), build.Pref(SceneProgression.TotalFinishedScenesKey),
            build.Pref(MoneySystem.PlayerMoneyPrefsId)));
    }

    /// <summary>
    /// The repository's own level map, added by the tests that leave a level for it.
    /// </summary>
    static readonly (string, string) LevelMapScene = ("level_map", File.ReadAllText(Path.Combine(GameContent.Repository, "scenes", "level_map.scene.json")));

    /// <summary>
    /// Valid JSON that names a template the content does not have, so the scene fails when it is
    /// loaded and not when it is parsed.
    /// </summary>
    const string BrokenScene = """{ "objects": [ { "template": "no_such_template" } ] }""";

    [Fact]
    public void A_next_level_that_does_not_load_keeps_the_win_and_starts_the_level_again()
    {
        // Extra scenes are written after the standard levels, so this one replaces the good
        // level2.
        using var build = LevelBuild.Create(extraScenes: ("level2", BrokenScene));
        build.Boot();
        var first = build.World.Scene;
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        build.Tap("Canvas/Win/Panel/Box/Button");
        build.Host.Step(2);
        // Index 1 alone could mean that nothing happened; the new scene object shows that level 1
        // was really started over.
        Assert.NotSame(first, build.World.Scene);
        Assert.Equal(1, build.Index); // level 1 again, from its start: playable
        // The stored level stays at 2 though 2 cannot be played, so the win is not taken back.
        Assert.Equal(2, build.Pref(SceneProgression.CurrentSceneKey));
        Assert.Equal(2, build.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Single(build.Log.Errors);
        Assert.Contains("scenes/level2.scene.json", Assert.Single(build.Log.Warnings).Text);

        // The broken level is skipped for the rest of the run, without a second warning.
        build.Boot();
        Assert.Equal(1, build.Index);
        Assert.Single(build.Log.Warnings);
        Assert.Equal(2, build.Pref(SceneProgression.CurrentSceneKey));
    }

    [Fact]
    public void When_no_level_loads_the_first_scene_says_so_instead_of_loading_for_ever()
    {
        using var build = LevelBuild.Create(extraScenes: [("level1", BrokenScene), ("level2", BrokenScene), ("level3", BrokenScene), ("level4", BrokenScene)]);
        Assert.True(build.World.LoadSceneNow(0));
        // Far more frames than the two the first scene waits, so a loop of repeated attempts would
        // show up as more than four errors.
        build.Host.Step(20);
        Assert.Equal(0, build.Index);
        Assert.Equal(FirstScene.NoLevelText, build.Object("Canvas/Loading").GetComponent<UiText>()!.Text);
        // One error for each of the four levels: each was tried once and then given up.
        Assert.Equal(4, build.Log.Errors.Count());
        // Having nothing to play must not leave a stored level behind.
        Assert.False(build.World.Preferences.HasKey(SceneProgression.CurrentSceneKey));
    }

    /// <summary>
    /// Parameters are the level stored, the document that is broken and the level opened in its
    /// place. With level 3 broken, level 2 is preferred to level 4.
    /// </summary>
    [Theory]
    [InlineData(3, "level3", 2)] // the nearest level below, which the player has reached
    [InlineData(1, "level1", 2)] // nothing below: the next one up
    [InlineData(LevelBuild.SceneCount - 1, "level4", 3)]
    public void A_stored_level_that_does_not_load_offers_the_nearest_one_and_keeps_the_progress(int reached, string broken, int offered)
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, reached), (SceneProgression.TotalFinishedScenesKey, reached)),
            extraScenes: (broken, BrokenScene));
        build.Boot();
        Assert.Equal(offered, build.Index);
        // The substitute level is only opened, not stored; otherwise the player would fall back
        // for good because of one broken document.
        Assert.Equal(reached, build.Pref(SceneProgression.CurrentSceneKey));
        Assert.Equal(reached, build.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Contains($"scenes/{broken}.scene.json", Assert.Single(build.Log.Warnings).Text);

        // Mended content: the next start finds the level reached as it was.
        using var later = LevelBuild.Create(File.ReadAllText(build.World.Preferences.Path!));
        later.Boot();
        Assert.Equal(reached, later.Index);
    }

    [Fact]
    public void A_data_folder_that_cannot_be_written_is_shown_on_the_level_screen_and_logged_once()
    {
        using var build = LevelBuild.Create();
        build.Boot();
        var notice = build.Object("Canvas/Save Notice/View");
        Assert.False(notice.ActiveSelf);

        // The folder goes away and a file takes its name: no write can reach it.
        Directory.Delete(build.DataDirectory, recursive: true);
        // An empty file under the folder's name blocks the path, so the folder cannot simply be
        // made again.
        File.WriteAllText(build.DataDirectory, "");
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        build.Tap("Canvas/Win/Panel/Box/Button");
        // A second failed save, in level 2 this time, to show that the warning is not repeated.
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.Step();

        // Looked up afresh, because Next loaded another level and the object found earlier belongs
        // to the old scene.
        Assert.True(build.Object("Canvas/Save Notice/View").ActiveSelf);
        var line = build.Object("Canvas/Save Notice/View/Label").GetComponent<UiText>()!.Text;
        Assert.StartsWith(SaveNotice.Prefix, line);
        Assert.Contains(build.DataDirectory, line);
        // Filtered by its opening word, since the event file lives in the same folder and may log
        // a warning of its own.
        Assert.Contains(build.DataDirectory, Assert.Single(build.Log.Warnings, w => w.Text.StartsWith("Preferences", StringComparison.Ordinal)).Text);
        Assert.Equal(3, build.Pref(SceneProgression.CurrentSceneKey)); // play goes on, in memory

        // The folder is back: the next change is written and the line goes.
        File.Delete(build.DataDirectory);
        Directory.CreateDirectory(build.DataDirectory);
        // A single coin is change enough to cause a save. That save carries the progress held in
        // memory too, so the file ends up with level 3.
        build.Get<MoneySystem>().Add(1);
        build.Host.Step();
        Assert.False(build.Object("Canvas/Save Notice/View").ActiveSelf);
        Assert.Equal(3, new Preferences(build.World.Preferences.Path, new Engine.Log()).GetInt(SceneProgression.CurrentSceneKey));
    }

    [Fact]
    public void A_damaged_preferences_file_reads_as_a_fresh_install_with_one_warning()
    {
        // Text that cannot be parsed counts as no preferences: level 1, no coins, and a warning in
        // place of an error.
        using var build = LevelBuild.Create("{ this is not json");
        build.Boot();
        Assert.Equal(1, build.Index);
        Assert.Equal("LEVEL 1", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
        Assert.Equal("0", build.Object("Canvas/Hud/Coins/Amount").GetComponent<UiText>()!.Text);
        Assert.Single(build.Log.Warnings);
    }

    /// <summary>
    /// The cases cover an empty file, a root that is not an object, a value of the wrong type, a
    /// number beyond the integer range, and the integer limits themselves.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{"CurrentScene": "two", "PlayerMoney": 10}""")]
    [InlineData("""{"CurrentScene": 1e40}""")]
    [InlineData("""{"CurrentScene": -2147483648, "TotalFinishedScenes": 2147483647, "PlayerMoney": 2147483647, "Haptic": -9}""")]
    [InlineData("""{"CurrentScene": 2147483647, "TotalFinishedScenes": -2147483648, "PlayerMoney": 2147483600, "Haptic": 1}""")]
    public void Nonsense_preferences_neither_crash_nor_lose_coins(string file)
    {
        using var build = LevelBuild.Create(file);
        build.Boot();
        Assert.InRange(build.Index, 1, LevelBuild.SceneCount - 1);
        // A missing or unreadable value reads as 0 here, which matches the switch being off.
        bool haptic = build.Pref(SettingsHandler.HapticId, 0) != 0; // any non-zero value is on
        Assert.Equal(haptic, build.Object("Canvas/Settings/Panel/Haptics/On").ActiveSelf);
        Assert.Equal(!haptic, build.Object("Canvas/Settings/Panel/Haptics/Off").ActiveSelf);

        int before = build.Get<MoneySystem>().PlayerMoney;
        Assert.True(before >= 0);
        WinAndPressNext(build);
        Assert.InRange(build.Index, 1, LevelBuild.SceneCount - 1);
        // A balance at the top of the range stays there rather than wrapping to nothing.
        Assert.Equal((int)Math.Min(int.MaxValue, before + 100L), build.Get<MoneySystem>().PlayerMoney);

        // The loss path follows on the same preferences, so replay is also tried with whatever
        // level the win left behind.
        build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
        build.Host.StepSeconds(FinishLevelHandler.LosePopUpDelay + 0.1f);
        build.Tap("Canvas/Lose/Panel/Box/Button");
        build.Host.Step();
        Assert.InRange(build.Index, 1, LevelBuild.SceneCount - 1);
        Assert.Empty(build.Log.Errors);
    }

    [Fact]
    public void A_hand_written_negative_balance_reads_as_zero()
    {
        // The -40 must be dropped and not merely hidden: after a win of 100 the stored balance is
        // 100, where a kept debt would give 60.
        using var build = LevelBuild.Create(Prefs((MoneySystem.PlayerMoneyPrefsId, -40)));
        build.Boot();
        Assert.Equal("0", build.Object("Canvas/Hud/Coins/Amount").GetComponent<UiText>()!.Text);
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        Assert.Equal(100, build.Pref(MoneySystem.PlayerMoneyPrefsId));
    }

    // A 10-digit balance wrapped onto two lines of its box.
    [Theory]
    [InlineData(1234567, 1f)]
    [InlineData(2147483647, 0.7f)]
    public void The_coin_label_keeps_any_balance_on_one_line(int coins, float scale)
    {
        // Seven digits keep the full size of 60, while the ten digits of the largest balance are
        // shrunk to 0.7 of it, which is 42.
        using var build = LevelBuild.Create(Prefs((MoneySystem.PlayerMoneyPrefsId, coins)));
        build.Boot();
        var label = build.Object("Canvas/Hud/Coins/Amount").GetComponent<UiText>()!;
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text);
        // With wrapping off, a long number cannot break onto a second line, so the smaller font is
        // what makes it fit.
        Assert.False(label.Wrap);
        Assert.Equal(60f * scale, label.FontSize, 3);
    }
}
