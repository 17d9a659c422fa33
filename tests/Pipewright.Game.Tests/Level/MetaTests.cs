/*
 * Tests the parts around the puzzle: the coin balance, the event file, adverts, the tutorial
 * pointer and the progress bar. The simpler ones run on a bare World or directly on an
 * AnalyticsKit, while those that need screens, time or scene changes use a LevelBuild. The pointer
 * and the bar share one small scene document, loaded under the name "tutorial". Files are made in
 * temporary folders and removed afterwards, also when an assertion fails.
 */
using System.Numerics;
using System.Text.Json;
using Pipewright.Engine;
using Pipewright.Game.Level;

namespace Pipewright.Game.Tests.Level;

/// <summary>Coins, the analytics kit, adverts, the tutorial pointer and the progress bar.</summary>
public sealed class MetaTests
{
    /// <summary>
    /// The balance is stored before the component is added, so that MoneySystem finds it there as
    /// it would at the start of a game.
    /// </summary>
    static MoneySystem Money(World world, int balance)
    {
        world.Preferences.SetInt(MoneySystem.PlayerMoneyPrefsId, balance);
        var o = world.CreateObject("Money");
        return o.AddComponent<MoneySystem>();
    }

    /// <summary>
    /// A refused operation returns false and leaves the balance alone. A negative amount is refused
    /// by Add but accepted by Decrement, where taking -5 from 10 gives 15.
    /// </summary>
    [Theory]
    // operation, amount, start balance, result, balance after
    [InlineData("Add", 0, 10, false, 10)]
    [InlineData("Add", -5, 10, false, 10)]
    [InlineData("Add", 5, 10, true, 15)]
    [InlineData("Add", 1, int.MaxValue, true, int.MaxValue)] // saturates instead of wrapping negative
    [InlineData("Decrement", 11, 10, false, 10)]
    [InlineData("Decrement", 10, 10, true, 0)]
    [InlineData("Decrement", -5, 10, true, 15)]
    [InlineData("IsPurchasable", 10, 10, true, 10)]
    [InlineData("IsPurchasable", 11, 10, false, 10)]
    [InlineData("Set", -3, 10, true, 0)]
    public void The_balance_never_goes_negative_and_is_saved_at_every_change(string operation, int amount, int start, bool result, int after)
    {
        var world = new World();
        var money = Money(world, start);
        // The last arm exercises the property setter, which has no result of its own; the
        // expression is true for whatever amount is assigned, and the balance checks below do the
        // real work. Setting -3 stores 0.
        bool r = operation switch
        {
            "Add" => money.Add(amount),
            "Decrement" => money.Decrement(amount),
            "IsPurchasable" => money.IsPurchasable(amount),
            _ => (money.PlayerMoney = amount) == amount || true,
        };
        Assert.Equal(result, r);
        Assert.Equal(after, money.PlayerMoney);
        // The stored value must match in the refused cases too, so a refusal may not write a
        // different balance.
        Assert.Equal(after, world.Preferences.GetInt(MoneySystem.PlayerMoneyPrefsId));
    }

    [Fact]
    public void The_kit_appends_one_json_line_per_event()
    {
        var folder = Directory.CreateTempSubdirectory("pipewright-analytics-").FullName;
        try
        {
            // A fixed clock with milliseconds and an offset of two hours makes the expected lines
            // exact, down to ".890+02:00".
            var time = new DateTimeOffset(2026, 3, 4, 5, 6, 7, 890, TimeSpan.FromHours(2));
            // The folder does not exist yet, so the kit has to make it before its first line.
            var data = Path.Combine(folder, "not yet made");
            var kit = new AnalyticsKit(data, new Log(), () => time);
            kit.LevelStarted(3);
            // The quotes in the name must be escaped for the line to stay valid JSON, and an event
            // without a level leaves the "level" property out.
            kit.LogEvent("shop \"opened\"");
            kit.LevelComplete(3);
            var lines = File.ReadAllLines(Path.Combine(data, AnalyticsKit.FileName));
            Assert.Equal(
                [
                    """{"event":"level_started","level":3,"time":"2026-03-04T05:06:07.890+02:00"}""",
                    """{"event":"shop \"opened\"","time":"2026-03-04T05:06:07.890+02:00"}""",
                    """{"event":"level_complete","level":3,"time":"2026-03-04T05:06:07.890+02:00"}""",
                ], lines);
            // 0xEF is the first byte of the UTF-8 mark. With it at the front, a reader taking the
            // file line by line would get a first line that does not begin with a brace.
            Assert.NotEqual(0xEF, File.ReadAllBytes(Path.Combine(data, AnalyticsKit.FileName))[0]); // no byte-order mark
            Assert.Equal("shop \"opened\"", JsonDocument.Parse(lines[1]).RootElement.GetProperty("event").GetString());
        }
        finally { Directory.Delete(folder, true); }
    }

    [Fact]
    public void An_unwritable_folder_costs_one_warning_and_the_game_goes_on()
    {
        // GetTempFileName creates the file, so the path is taken and no folder can be made there.
        var file = Path.GetTempFileName(); // a file where the folder should be
        try
        {
            var log = new Log();
            using var capture = log.Capture();
            var kit = new AnalyticsKit(file, log);
            kit.LevelStarted(1);
            kit.LevelComplete(1);
            kit.LogEvent("x");
            // Three events fail to be written, yet the log gets one warning, not three, and no
            // error.
            Assert.Single(capture.Warnings);
            Assert.Empty(capture.Errors);

            // No data folder: nothing is recorded and nothing is said.
            var memoryOnly = new AnalyticsKit(null, log);
            memoryOnly.LevelStarted(1);
            Assert.Null(memoryOnly.Path);
            Assert.Single(capture.Warnings);
        }
        finally { File.Delete(file); }
    }

    [Theory]
    [InlineData(false)] // the data folder is not there yet: it is made
    [InlineData(true)]  // a folder sits where the event file should be: one warning, play goes on
    public void The_game_goes_on_whatever_the_analytics_folder_is_like(bool blocked)
    {
        using var build = LevelBuild.Create();
        // Removed after the build has opened its world but before the first event, so the folder
        // is missing when the game first writes.
        Directory.Delete(build.DataDirectory, true);
        // A directory with the event file's own name makes each attempt to append fail, while the
        // preferences beside it can still be written.
        if (blocked) Directory.CreateDirectory(Path.Combine(build.DataDirectory, AnalyticsKit.FileName));
        build.Boot();
        build.Fire(new FinishLevelHandler.FinishSignal(true, 100, true));
        // Next sits in the win pop-up, so the delay has to pass before it can be tapped.
        build.Host.StepSeconds(FinishLevelHandler.WinPopUpDelay + 0.1f);
        build.Tap("Canvas/Win/Panel/Box/Button");
        build.Host.Step();

        Assert.Equal(2, build.Index);
        Assert.Equal(100, build.Get<MoneySystem>().PlayerMoney);
        Assert.Empty(build.Log.Errors);
        // Three events are due in this run, and a blocked file still gives a single warning, which
        // names the file.
        if (blocked)
            Assert.Contains(AnalyticsKit.FileName, Assert.Single(build.Log.Warnings).Text);
        else
        {
            Assert.Empty(build.Log.Warnings);
            Assert.Equal(
                [(AnalyticsKit.LevelStartedEvent, 1), (AnalyticsKit.LevelCompleteEvent, 1), (AnalyticsKit.LevelStartedEvent, 2)],
                build.Events());
        }
    }

    /// <summary>
    /// The provider is static and so outlives the scene that first made it; the second AdsSystem
    /// must take it over and not make another.
    /// </summary>
    [Fact]
    public void Adverts_share_one_provider_across_scenes_and_report_once_per_show()
    {
        var world = new World();
        var first = world.CreateObject("Ads").AddComponent<AdsSystem>();
        var provider = AdsSystem.Provider;
        Assert.IsType<FakeAdsProvider>(provider);
        // Loading a scene made in code gives the world a new AdsSystem, which is why it is looked
        // up again below.
        world.LoadSceneNow(new CodeScene("next", s => s.CreateObject("Ads").AddComponent<AdsSystem>()));
        Assert.Same(provider, AdsSystem.Provider);

        var ads = world.FindFirst<AdsSystem>()!;
        var results = new List<(int, bool)>();
        // The results are checked without stepping the world, so the fake provider has to call
        // back before ShowAds returns. The first number of each pair shows which call was
        // answered.
        ads.ShowAds(r => results.Add((1, r)));
        ads.ShowAds(r => results.Add((2, r)));
        Assert.Equal([(1, true), (2, true)], results);
        Assert.True(ads.IsAvailable());
        ads.ShowAds(null); // an advert nobody waits on is still shown
        Assert.Equal(2, results.Count);
    }

    /// <summary>
    /// The hand, its two targets and the bar are wired by object path through "ref". First and
    /// Second use different anchors, so the pointer cannot pass by copying a raw Position. The bar
    /// is stretched over half of a 600-wide panel with 100 added, which the width test relies on.
    /// </summary>
    const string TutorialScene = """
        { "objects": [
          { "name": "System", "components": [ { "type": "MonoDI" }, { "type": "SceneProgression" }, { "type": "AnalyticsHandler" }, { "type": "WaitSystem" } ] },
          { "name": "Canvas", "components": [ { "type": "UiRect" }, { "type": "Canvas" } ], "children": [
            { "name": "First", "components": [ { "type": "UiRect", "Position": [-200, -300], "Size": [10, 10] } ] },
            { "name": "Second", "components": [ { "type": "UiRect", "AnchorMin": [1, 1], "AnchorMax": [1, 1], "Position": [-100, -100], "Size": [50, 50] } ] },
            { "name": "Hand", "components": [ { "type": "UiRect", "Size": [120, 120] }, { "type": "UiImage" } ] },
            { "name": "Hand Animation", "components": [ { "type": "Animator" } ] },
            { "name": "Progress", "components": [ { "type": "UiRect", "Size": [600, 80] } ], "children": [
              { "name": "Bar", "components": [ { "type": "UiRect", "AnchorMin": [0, 0], "AnchorMax": [0.5, 1], "Size": [100, 0] }, { "type": "UiImage" } ] },
              { "name": "Current", "components": [ { "type": "UiRect" }, { "type": "UiText" } ] },
              { "name": "Next", "components": [ { "type": "UiRect" }, { "type": "UiText" } ] } ] }
          ] },
          { "name": "Tutorial", "components": [ { "type": "ClickTutoralUi",
              "_view": { "ref": "Canvas/Hand" }, "_animator1": { "ref": "Canvas/Hand Animation" },
              "_firstPos": { "ref": "Canvas/First" }, "_secondPos": { "ref": "Canvas/Second" } } ] },
          { "name": "Progress View", "components": [
            { "type": "UiProgressViewBar", "_bar": { "ref": "Canvas/Progress/Bar" },
              "_currentLevelText": { "ref": "Canvas/Progress/Current" }, "_nextLevelText": { "ref": "Canvas/Progress/Next" } },
            { "type": "UiProgressView", "_panel": { "ref": "Canvas/Progress" }, "_viewBar": { "ref": "Progress View" } } ] }
        ] }
        """;

    /// <summary>
    /// Compares laid-out centres, since equal Position values under different anchors would mean
    /// different places.
    /// </summary>
    static Vector2 Centre(LevelBuild build, string path) => build.World.Find(path)!.GetComponent<UiRect>()!.LocalRect.Center;

    [Fact]
    public void The_tutorial_pointer_jumps_blinks_for_a_second_and_goes_at_the_second_press()
    {
        using var build = LevelBuild.Create(extraScenes: ("tutorial", TutorialScene));
        build.Load("tutorial");
        var hand = build.World.Find("Canvas/Hand")!;
        var tutorial = build.Get<ClickTutoralUi>();
        Assert.Equal(Centre(build, "Canvas/First"), Centre(build, "Canvas/Hand"));
        Assert.True(hand.ActiveSelf);

        build.Host.Input.Tap(new Vector2(10, 10));
        // One step is enough for the press to move the hand to the second target and to hide both
        // it and its animation.
        build.Host.Step();
        Assert.Equal(Centre(build, "Canvas/Second"), Centre(build, "Canvas/Hand"));
        Assert.False(hand.ActiveSelf);
        Assert.False(build.World.Find("Canvas/Hand Animation")!.ActiveSelf);
        // 0.9 s and then 0.2 s bracket the one-second blink.
        build.Host.StepSeconds(0.9f);
        Assert.False(hand.ActiveSelf);
        build.Host.StepSeconds(0.2f);
        Assert.True(hand.ActiveSelf); // back at the second anchor, without its animation

        build.Host.Input.Tap(new Vector2(10, 10));
        build.Host.Step(2);
        // Twice the length of the blink, so a hand that was merely blinking again would be back by
        // now.
        build.Host.StepSeconds(2f);
        Assert.False(hand.ActiveSelf);
        Assert.Equal(2, tutorial.count);

        // The tutorial signals show and hide the pointer.
        var bus = tutorial.SignalBus;
        // Fired directly, without a step in between: the hand must react within the signal itself.
        bus.Fire(new ClickTutoralUi.ClickTutorialSignal(true));
        Assert.True(hand.ActiveSelf);
        bus.Fire(new ClickTutoralUi.ClickTutorialAnchorPositionSignal(false, Vector3.One));
        Assert.False(hand.ActiveSelf);
    }

    /// <summary>
    /// The second value is the expected share of the full width, so 0.25 of 400 has to be drawn as
    /// 100.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1f, 1f)]
    public void The_progress_bar_fills_a_fraction_of_its_width_at_creation(float fraction, float ofWidth)
    {
        using var build = LevelBuild.Create(extraScenes: ("tutorial", TutorialScene));
        build.Load("tutorial");
        var bar = build.World.Find("Canvas/Progress/Bar")!.GetComponent<UiRect>()!;
        // 600 * 0.5 + 100 = 400.
        float full = 600 * 0.5f + 100; // half the panel, stretched, plus its own extra width
        Assert.Equal(full, build.Get<UiProgressViewBar>().TotalBarLength, 3);

        // The first argument is false, and the panel is expected to be hidden; the bar and both
        // level labels must be filled in all the same.
        build.Get<UiProgressView>().SignalOnEvent(new UiProgressData(false, fraction, 4, 5));
        Assert.Equal(full * ofWidth, bar.LocalRect.Width, 3); // the drawn width, though the anchors stretch the bar
        Assert.Equal(80, bar.LocalRect.Height, 3);
        Assert.False(build.World.Find("Canvas/Progress")!.ActiveSelf);
        Assert.Equal("4", build.World.Find("Canvas/Progress/Current")!.GetComponent<UiText>()!.Text);
        Assert.Equal("5", build.World.Find("Canvas/Progress/Next")!.GetComponent<UiText>()!.Text);
    }
}
