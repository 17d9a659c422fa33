using Pipewright.Engine;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Level;

public sealed class ProgressionTests
{
    static string Prefs(params (string Key, int Value)[] values) =>
        "{" + string.Join(",", values.Select(v => $"\"{v.Key}\": {v.Value}")) + "}";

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
    public void FreshPreferencesPlayTheLevelsInOrderThenRandomOnes()
    {
        using var build = LevelBuild.Create(seed: 7);
        build.Boot();
        Assert.Equal(1, build.Index);
        Assert.Equal("LEVEL 1", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);

        var played = new List<int> { build.Index };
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
        Assert.Equal(1 + 3 + 6, build.Pref(SceneProgression.TotalFinishedScenesKey));
        // The label names the level played, not the count of wins, and says it is one played again.
        Assert.Equal($"LEVEL {build.Index} AGAIN", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
        Assert.Equal(9 * 100, build.Get<MoneySystem>().PlayerMoney);

        // Each level reports its start with the stored level and its finish with the level's stored index,
        // never the index of the scene loaded next; after the end both report N.
        var events = build.Events();
        var expected = new List<(string, int?)>();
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

    [Theory]
    // stored reached level, finished count, the level opened, its label
    [InlineData(4, 11, "level3", "LEVEL 3")]      // opened from the level map below the level reached
    [InlineData(2, 1, "level4", "LEVEL 4")]
    [InlineData(5, int.MaxValue, "level2", "LEVEL 2 AGAIN")] // the whole set finished
    public void TheLabelNamesTheLevelBeingPlayed(int reached, int finished, string scene, string label)
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, reached), (SceneProgression.TotalFinishedScenesKey, finished)));
        build.Load(scene);
        Assert.Equal(label, build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
    }

    [Fact]
    public void AWinWithTheFinishedCountAtItsLargestNeitherWrapsNorShowsAWrappedLabel()
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, 2), (SceneProgression.TotalFinishedScenesKey, int.MaxValue)));
        build.Boot();
        WinAndPressNext(build);
        Assert.Equal(int.MaxValue, build.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Equal("LEVEL 3", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
    }

    [Theory]
    [InlineData(null, 1, 1)]
    [InlineData(0, 1, 1)]
    [InlineData(-7, 1, 1)]
    [InlineData(3, 3, 3)]
    [InlineData(LevelBuild.SceneCount, LevelBuild.SceneCount - 1, LevelBuild.SceneCount - 1)]
    [InlineData(1000, LevelBuild.SceneCount - 1, LevelBuild.SceneCount - 1)]
    public void TheFirstSceneForwardsToTheStoredLevelKeptInsideTheBuild(int? stored, int loaded, int storedAfter)
    {
        using var build = LevelBuild.Create(stored is { } s ? Prefs((SceneProgression.CurrentSceneKey, s)) : null);
        build.Boot();
        Assert.Equal(loaded, build.Index);
        Assert.Equal(storedAfter, build.Pref(SceneProgression.CurrentSceneKey, absent: 1));
        Assert.Equal(60, build.World.Time.TargetFrameRate);
    }

    [Fact]
    public void TheFirstSceneWaitsTwoFramesAndReportsNoLevelStart()
    {
        using var build = LevelBuild.Create();
        build.World.Time.TargetFrameRate = 0;
        Assert.True(build.World.LoadSceneNow(0));
        build.Host.Step(2);
        Assert.Equal(0, build.Index);
        Assert.Equal(0, build.World.Time.TargetFrameRate);
        Assert.Empty(build.Events());
        build.Host.Step();
        Assert.Equal(1, build.Index);
        Assert.Equal(60, build.World.Time.TargetFrameRate);
        // Only the level's own start, reported by its start pass right after the load.
        Assert.Equal([(AnalyticsKit.LevelStartedEvent, 1)], build.Events());
    }

    [Fact]
    public void ReplayReloadsTheStoredLevelAndNeverCountsAFinish()
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, 2), (SceneProgression.TotalFinishedScenesKey, 2)));
        build.Boot();
        Assert.Equal(2, build.Index);
        build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
        build.Host.StepSeconds(FinishLevelHandler.LosePopUpDelay + 0.1f);
        build.Tap("Canvas/Lose/Panel/Box/Button");
        build.Host.Step();

        Assert.Equal(2, build.Index);
        Assert.Equal(2, build.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Equal([(AnalyticsKit.LevelStartedEvent, 2), (AnalyticsKit.LevelStartedEvent, 2)], build.Events());
    }

    [Theory]
    [InlineData("Canvas/Hud/Restart", false)]
    [InlineData("Canvas/Lose/Panel/Box/Button", true)]
    public void ReplayOfALevelOpenedBelowTheOneReachedPlaysThatLevelAgain(string button, bool lose)
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, 3)));
        build.Load("level2"); // opened from the level map
        if (lose)
        {
            build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
            build.Host.StepSeconds(FinishLevelHandler.LosePopUpDelay + 0.1f);
        }
        build.Tap(button);
        build.Host.Step();
        Assert.Equal(2, build.Index);
        Assert.Equal(3, build.Pref(SceneProgression.CurrentSceneKey));
    }

    [Fact]
    public void ReplayAfterTheEndOfTheBuildLoadsTheLastLevelAndStoresIt()
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, LevelBuild.SceneCount)));
        build.Load("level2"); // a random level after the end
        build.Tap("Canvas/Hud/Restart");
        build.Host.Step();
        Assert.Equal(LevelBuild.SceneCount - 1, build.Index);
        Assert.Equal(LevelBuild.SceneCount - 1, build.Pref(SceneProgression.CurrentSceneKey));
    }

    [Fact]
    public void ReplayWithAHandEditedLevelBelowOneLoadsTheFirstLevel()
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, -3)));
        build.Load("level3");
        build.Tap("Canvas/Hud/Restart");
        build.Host.Step();
        Assert.Equal(1, build.Index);
        Assert.Empty(build.Log.Errors);
    }

    [Fact]
    public void NextWritesBothProgressKeysInOneReplacementOfTheFile()
    {
        // Two writes let a kill between them leave the keys out of step for good (seen: 8 and 7).
        using var build = LevelBuild.Create();
        build.Boot();
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        long before = build.World.Preferences.Writes;
        build.Tap("Canvas/Win/Panel/Box/Button");
        Assert.Equal(before + 1, build.World.Preferences.Writes);
        var stored = new Preferences(build.World.Preferences.Path, new Engine.Log());
        Assert.Equal((2, 2), (stored.GetInt(SceneProgression.CurrentSceneKey), stored.GetInt(SceneProgression.TotalFinishedScenesKey)));
    }

    const string BrokenScene = """{ "objects": [ { "template": "no_such_template" } ] }""";

    [Fact]
    public void ANextLevelThatDoesNotLoadPutsTheKeysBackAndStartsTheLevelAgain()
    {
        using var build = LevelBuild.Create(extraScenes: ("level2", BrokenScene));
        build.Boot();
        var first = build.World.Scene;
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        build.Tap("Canvas/Win/Panel/Box/Button");
        build.Host.Step(2);
        Assert.NotSame(first, build.World.Scene);
        Assert.Equal(1, build.Index); // level 1 again, from its start: playable
        Assert.Equal(1, build.Pref(SceneProgression.CurrentSceneKey));
        Assert.Equal(1, build.Pref(SceneProgression.TotalFinishedScenesKey));
        Assert.Single(build.Log.Errors);
        Assert.Contains("level2", Assert.Single(build.Log.Warnings).Text);

        // A later start goes to a level that loads, not to "Loading..." for ever.
        build.Boot();
        Assert.Equal(1, build.Index);
    }

    [Fact]
    public void WhenLevelOneItselfDoesNotLoadTheFirstSceneSaysSoInsteadOfLoadingForEver()
    {
        using var build = LevelBuild.Create(extraScenes: ("level1", BrokenScene));
        Assert.True(build.World.LoadSceneNow(0));
        build.Host.Step(10);
        Assert.Equal(0, build.Index);
        Assert.Equal(FirstScene.NoLevelText, build.Object("Canvas/Loading").GetComponent<UiText>()!.Text);
        Assert.Single(build.Log.Errors);
    }

    [Fact]
    public void AStoredLevelThatDoesNotLoadStartsAtLevelOneWithAWarning()
    {
        using var build = LevelBuild.Create(Prefs((SceneProgression.CurrentSceneKey, 3), (SceneProgression.TotalFinishedScenesKey, 3)),
            extraScenes: ("level3", BrokenScene));
        build.Boot();
        Assert.Equal(1, build.Index);
        Assert.Equal(1, build.Pref(SceneProgression.CurrentSceneKey));
        Assert.Contains("starting at level 1", Assert.Single(build.Log.Warnings).Text);
    }

    [Fact]
    public void ADamagedPreferencesFileReadsAsAFreshInstallWithOneWarning()
    {
        using var build = LevelBuild.Create("{ this is not json");
        build.Boot();
        Assert.Equal(1, build.Index);
        Assert.Equal("LEVEL 1", build.Object("Canvas/Hud/Level").GetComponent<UiText>()!.Text);
        Assert.Equal("0", build.Object("Canvas/Hud/Coins/Amount").GetComponent<UiText>()!.Text);
        Assert.Single(build.Log.Warnings);
    }

    [Theory]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("[1, 2]")]
    [InlineData("""{"CurrentScene": "two", "PlayerMoney": 10}""")]
    [InlineData("""{"CurrentScene": 1e40}""")]
    [InlineData("""{"CurrentScene": -2147483648, "TotalFinishedScenes": 2147483647, "PlayerMoney": 2147483647, "Haptic": -9}""")]
    [InlineData("""{"CurrentScene": 2147483647, "TotalFinishedScenes": -2147483648, "PlayerMoney": 2147483600, "Haptic": 1}""")]
    public void NonsensePreferencesNeitherCrashNorLoseCoins(string file)
    {
        using var build = LevelBuild.Create(file);
        build.Boot();
        Assert.InRange(build.Index, 1, LevelBuild.SceneCount - 1);
        bool haptic = build.Pref(SettingsHandler.HapticId, 0) != 0; // any non-zero value is on
        Assert.Equal(haptic, build.Object("Canvas/Settings/Panel/Haptics/On").ActiveSelf);
        Assert.Equal(!haptic, build.Object("Canvas/Settings/Panel/Haptics/Off").ActiveSelf);

        int before = build.Get<MoneySystem>().PlayerMoney;
        Assert.True(before >= 0);
        WinAndPressNext(build);
        Assert.InRange(build.Index, 1, LevelBuild.SceneCount - 1);
        // A balance at the top of the range stays there rather than wrapping to nothing.
        Assert.Equal((int)Math.Min(int.MaxValue, before + 100L), build.Get<MoneySystem>().PlayerMoney);

        build.Fire(new FinishLevelHandler.FinishSignal(false, 50, true));
        build.Host.StepSeconds(FinishLevelHandler.LosePopUpDelay + 0.1f);
        build.Tap("Canvas/Lose/Panel/Box/Button");
        build.Host.Step();
        Assert.InRange(build.Index, 1, LevelBuild.SceneCount - 1);
        Assert.Empty(build.Log.Errors);
    }

    [Fact]
    public void AHandWrittenNegativeBalanceReadsAsZero()
    {
        using var build = LevelBuild.Create(Prefs((MoneySystem.PlayerMoneyPrefsId, -40)));
        build.Boot();
        Assert.Equal("0", build.Object("Canvas/Hud/Coins/Amount").GetComponent<UiText>()!.Text);
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        Assert.Equal(100, build.Pref(MoneySystem.PlayerMoneyPrefsId));
    }
}
