/*
 * Runs the store sample in a headless world and checks what a player would see: balances, daily
 * rewards, time away and what is kept between runs. Start builds the scene in code, wires the
 * controller to its labels and clock, and plays one frame; calling it again in a test acts as the
 * next launch, because the data folder and the manual clock are shared. Unload ends a run at once,
 * while Stop first waits for the background worker to bring the file up to date. One test loads
 * the stored scene document instead of the coded one.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Samples.Store;
using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

public sealed class StoreSampleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so tests do not see each other's
    /// saves, while runs within one test do.
    /// </summary>
    readonly string _dataFolder = Directory.CreateTempSubdirectory("pipewright-sample-").FullName;
    readonly ManualClock _clock = new();

    public void Dispose() => Directory.Delete(_dataFolder, recursive: true);

    /// <summary>
    /// What a test needs from a started run. The labels and the button are the controller's own
    /// references, so the tests read the components it writes to.
    /// </summary>
    sealed record Run(HeadlessHost Host, StoreSampleController Sample, UiText Balance, UiText Rewards, UiText Away, UiButton Take);

    Run Start()
    {
        var host = new HeadlessHost(new WorldOptions { DataDirectory = _dataFolder });
        // The callback builds the scene when it is loaded below, not here. Index 0 is this scene
        // because it is the first one added to the new world.
        host.World.Scenes.AddToBuild(new CodeScene("store_sample", scene =>
        {
            var system = scene.CreateObject("System");
            var time = system.AddComponent<TimeServiceMono>();
            var ui = scene.CreateObject("Canvas");
            ui.AddComponent<Canvas>();
            UiText Label(string name) { var o = scene.CreateObject(name, ui); o.AddComponent<UiRect>(); return o.AddComponent<UiText>(); }
            var button = scene.CreateObject("Take", ui);
            button.AddComponent<UiRect>();
            var sample = scene.CreateObject("Sample").AddComponent<StoreSampleController>();
            sample.TimeService = time;
            sample.BalanceText = Label("Balance");
            sample.RewardsText = Label("Rewards");
            sample.AwayText = Label("Away");
            sample.TakeButton = button.AddComponent<UiButton>();
            sample.Clock = _clock;
        }));
        Assert.True(host.World.LoadSceneNow(0));
        // One frame lets the components start and fill the labels before a test reads them.
        host.Step();
        var s = host.World.FindFirst<StoreSampleController>()!;
        return new Run(host, s, s.BalanceText!, s.RewardsText!, s.AwayText!, s.TakeButton!);
    }

    void Stop(Run run) => Stop(run.Host, run.Sample);

    void Stop(HeadlessHost host, StoreSampleController sample)
    {
        // Wait for the worker to have written what the run saved: it polls on real time.
        var store = sample.Store!;
        // Encoded once, before the wait. This relies on the store staying unchanged meanwhile,
        // which holds because no frames are run during the loop.
        var expected = SaveFileCodec.Write(store.DataSource);
        string path = Path.Combine(_dataFolder, "store_sample.sav");
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(20);
        // The file need not exist before the first save, and an older save in it just means
        // another round of waiting. The deadline turns a worker that never writes into a failure
        // instead of a hang.
        while (!(File.Exists(path) && File.ReadAllBytes(path).AsSpan().SequenceEqual(expected)))
        {
            Assert.True(DateTime.UtcNow < deadline, "the autosave worker did not write the sample's store");
            Thread.Sleep(10);
        }
        Unload(host);
        Assert.True(store.Worker.WaitForWorkerExit(TimeSpan.FromSeconds(20))); // unloading the scene stopped it
    }

    static void Unload(HeadlessHost host)
    {
        // Loading another scene takes the store's scene down, which is how a run ends here. An
        // empty scene is used so that nothing new starts.
        host.World.Scenes.AddToBuild(new CodeScene("empty", _ => { }));
        Assert.True(host.World.LoadSceneNow("empty"));
    }

    [Fact]
    public void A_run_that_ends_before_the_workers_next_pass_still_keeps_its_changes()
    {
        var first = Start();
        first.Take.Click();
        Unload(first.Host); // at once: the worker has not had a pass since the click

        var second = Start();
        // The clock has not moved between the runs, so no income is added and the 50 gold and 1
        // diamond are exactly the welcome gift.
        Assert.Equal("Gold 50   Diamonds 1   Score 0", second.Balance.Text);
        Assert.Contains("Come back tomorrow", second.Rewards.Text); // the welcome gift stays taken
        Stop(second);
    }

    // A save that did not load leaves the store in memory; the log said "saved" over it all the same.
    [Fact]
    public void A_store_that_lives_in_memory_is_never_reported_as_saved()
    {
        var path = Path.Combine(_dataFolder, "store_sample.sav");
        // The device supplies zero bytes without end, so the save can never be read to its end and
        // the load fails.
        File.CreateSymbolicLink(path, "/dev/zero");
        var first = Start();
        // Opened after Start, so it holds only what is logged from the click to the end of the
        // run.
        using var capture = first.Host.World.Log.Capture();
        first.Take.Click();
        Unload(first.Host);
        Assert.DoesNotContain(capture.Lines, l => l.Text.Contains("saved " + path, StringComparison.Ordinal));
        Assert.Contains(capture.Warnings, l => l.Text.Contains($"{path} was not saved", StringComparison.Ordinal));
        // A save that replaced the path with a regular file would leave no link target.
        Assert.Equal("/dev/zero", new FileInfo(path).LinkTarget); // what stands there is left alone
    }

    [Fact]
    public void The_balance_grows_while_away_and_the_daily_panel_offers_todays_rewards()
    {
        var first = Start();
        Assert.Equal("Gold 0   Diamonds 0   Score 0", first.Balance.Text);
        Assert.StartsWith("Today's rewards:\n50 gold, 1 diamond,", first.Rewards.Text);

        first.Take.Click();
        first.Host.Step();
        Assert.Equal("Gold 50   Diamonds 1   Score 0", first.Balance.Text);
        Assert.False(first.Take.Interactable); // the welcome gift is taken; nothing more today
        Stop(first);

        // An hour is 3600 seconds: 50 + 3600 = 3650 gold and 2 * 3600 = 7200 score.
        _clock.Now = _clock.Now.AddHours(1);
        var second = Start();
        Assert.Equal("Gold 3650   Diamonds 1   Score 7200", second.Balance.Text); // 1 gold and 2 score a second
        Assert.Contains("01:00:00", second.Away.Text);

        // Together with the first hour this is a full day since the gift was taken, so the next
        // day's rewards are due. Setting the clock runs no frames, so the world must be stepped
        // before the panel can show them.
        _clock.Now = _clock.Now.AddHours(23);
        second.Host.StepSeconds(1.1f);
        Assert.True(second.Take.Interactable);
        Assert.Equal("Today's rewards:\n100 gold, 2 diamonds, 10 score\n0 gold, 0 diamonds, 25 score", second.Rewards.Text);
        second.Take.Click();
        // Income is also paid for clock time that passes while the run is open: 3650 + 82800 + 100
        // = 86550.
        Assert.Equal(3650ul + 23 * 3600 + 100, second.Sample.Balance!.Gold);
        Stop(second);
    }

    [Fact]
    public void The_sample_scene_document_loads_by_name_and_shows_the_store()
    {
        var host = GameContent.Open(GameContent.Repository, dataDirectory: _dataFolder);

        Assert.True(host.World.LoadSceneNow("store_sample"));
        host.Step(2);

        var sample = host.World.FindFirst<StoreSampleController>()!;
        // These paths follow the object names in the scene document, so renaming an object there
        // breaks the lookup here.
        Assert.Equal("Gold 0   Diamonds 0   Score 0", host.World.Find("Canvas/Balance")!.GetComponent<UiText>()!.Text);
        Assert.StartsWith("Today's rewards:", host.World.Find("Canvas/Daily/Rewards")!.GetComponent<UiText>()!.Text);
        host.World.Find("Canvas/Daily/Take")!.GetComponent<UiButton>()!.Click();
        Assert.Equal(50ul, sample.Balance!.Gold);
        Assert.Equal("Tomorrow", host.World.Find("Canvas/Daily/Take/Label")!.GetComponent<UiText>()!.Text);
        Stop(host, sample);
    }
}
