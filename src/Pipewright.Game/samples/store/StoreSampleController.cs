using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Store;

namespace Pipewright.Game.Samples.Store;

/// <summary>
/// The store sample: a save store in the player's data folder, the offline bonus paid for the
/// time the sample was closed (through a <see cref="MissingDetector"/> driven by the scene's
/// <see cref="TimeServiceMono"/>), and a daily-reward panel whose Take button grants today's rewards.
/// </summary>
/// <remarks>
/// <para>The store's worker writes at most every 100 ms and makes no final write when it stops, so
/// the sample saves what is left itself when its scene ends or the program exits: a short run
/// (a headless one lasts a few milliseconds) would otherwise keep nothing.</para>
/// Taking a reward restarts the day count, so the table's day-0 gift would be on offer again at
/// once; the sample offers it only until the first reward is taken. When the day has no reward
/// (the player stayed away too long), the button restarts the count instead.
/// </remarks>
public sealed class StoreSampleController : Component
{
    public const ushort OfflineStampId = 10;
    public const ushort DailyStampId = 11;
    public const ushort RewardTakenId = 12;

    public TimeServiceMono? TimeService;
    public UiText? BalanceText;
    public UiText? RewardsText;
    public UiText? AwayText;
    /// <summary>Bound by the controller itself; scene data gives it no action of its own.</summary>
    public UiButton? TakeButton;
    public UiText? TakeButtonText;

    /// <summary>File name of the store under the data folder.</summary>
    public string SaveFileName = "store_sample.sav";

    public OfflineBonusConfig OfflineBonus = new() { GoldPerMissingSeconds = 1, DiamondPerMissingSeconds = 0, ScorePerMissingSeconds = 2 };

    public DailyRewardConfig DailyRewards = new()
    {
        Rewards =
        [
            new DailyReward(0, 50, 1, 0),
            new DailyReward(1, 100, 2, 10),
            new DailyReward(1, 0, 0, 25),
            new DailyReward(2, 60, 1, 5),
            new DailyReward(3, 30, 0, 0),
        ],
    };

    /// <summary>The local date and time; tests replace it before the scene is created.</summary>
    internal TimeProvider Clock = TimeProvider.System;

    SavableAPI? _store;
    IFileInterface? _file;
    string _path = "";
    int _closed;
    // The store is not on the disk: nothing this run does is saved, and the log must not say otherwise.
    bool _inMemory;
    SampleBalance? _balance;
    DailyRewardService? _daily;
    DailyDetector? _days;
    readonly AwayRecorder _away = new();
    (ulong Gold, ulong Diamond, ulong Score)? _shownBalance;
    string _shownRewards = "";
    double _nextRewardCheck = double.NegativeInfinity;

    /// <summary>The sample's store; null until the sample is created.</summary>
    public SavableAPI? Store => _store;

    public SampleBalance? Balance => _balance;

    protected override void OnCreate()
    {
        if (TimeService == null) throw new InvalidOperationException($"{Object.Path}: {nameof(StoreSampleController)}.{nameof(TimeService)} is not set.");

        IFileInterface file;
        string path;
        if (World.DataDirectory is { } folder)
        {
            file = new DotNetReadFileInterface();
            path = Path.Combine(folder, SaveFileName);
        }
        else
        {
            World.Log.Warning("The store sample has no data folder (--data-dir): its store lives in memory and is lost at exit.");
            file = new MemoryFileInterface();
            _inMemory = true;
            path = SaveFileName;
        }

        try
        {
            _store = new SavableAPI(new SavableContext(path), file, World.Log);
        }
        catch (Exception exception) when (exception is IOException or FormatException or UnauthorizedAccessException)
        {
            // A damaged save is reported and kept for inspection (pipewright save dump); the sample runs without it.
            World.Log.Error($"The store sample could not load {path} ({exception.Message}); starting from an empty store in memory.");
            file = new MemoryFileInterface();
            _inMemory = true;
            _store = new SavableAPI(new SavableContext(path), file, World.Log);
        }
        _file = file;
        _path = path;
        DataSource loaded = _store.DataSource;
        int entries = loaded.CountInts + loaded.CountUInts + loaded.CountLong + loaded.CountULong + loaded.CountFloat + loaded.CountDouble + loaded.CountString;
        World.Log.Info(entries == 0 ? $"Store sample: new store at {path}." : $"Store sample: loaded {entries} entries from {path}.");
        AppDomain.CurrentDomain.ProcessExit += OnProcessExit;

        _balance = new SampleBalance(_store);
        var detector = new MissingDetector(_store, TimeService.TimeService, OfflineStampId, Clock);
        detector.Register(new OfflineBonusService(OfflineBonus, _balance));
        detector.Register(_away);
        _daily = new DailyRewardService(_store, DailyStampId, DailyRewards);
        _days = new DailyDetector(_store, DailyStampId);
        TakeButton?.OnClick.AddListener(TakeRewards);
    }

    protected override void OnFrame()
    {
        // The day changes slowly: the reward panel is looked at once a second, the balance every frame.
        bool checkRewards = World.Time.Now >= _nextRewardCheck;
        if (checkRewards) _nextRewardCheck = World.Time.Now + 1.0;
        Refresh(checkRewards);
    }

    protected override void OnDestroy()
    {
        AppDomain.CurrentDomain.ProcessExit -= OnProcessExit;
        SaveAndClose();
    }

    void OnProcessExit(object? sender, EventArgs e) => SaveAndClose();

    /// <summary>
    /// Stops the worker, waits for its pass to end (so no older copy can land after this one) and
    /// writes the store once more. Runs once, at scene end or at program exit, whichever comes first.
    /// </summary>
    void SaveAndClose()
    {
        if (_store == null || _file == null || Interlocked.Exchange(ref _closed, 1) != 0) return;
        _store.Dispose();
        if (!_store.Worker.WaitForWorkerExit(TimeSpan.FromSeconds(2)))
        {
            World.Log.Warning($"Store sample: the autosave worker did not stop; the last changes to {_path} are not saved.");
            return;
        }
        if (_store.SavedTimes == 0) return; // never changed: nothing to write, as the worker would
        if (_inMemory)
        {
            // The store never reached the disk (no data folder, or a save that did not load and is kept as it was).
            World.Log.Warning($"Store sample: {_path} was not saved; this run's store lived in memory only ({_balance}).");
            return;
        }
        try
        {
            _file.WriteBytes(_path, SaveFileCodec.Write(_store.DataSource));
            World.Log.Info($"Store sample: saved {_path} ({_balance}).");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            World.Log.Warning($"Store sample: could not save {_path}: {exception.Message}");
        }
    }

    /// <summary>The rewards the panel offers now.</summary>
    public DailyReward[] OfferedRewards()
    {
        if (_daily == null || _store == null) return [];
        var rewards = _daily.GetRewards(Now());
        bool takenBefore = _store.GetInt(RewardTakenId, 0) != 0;
        return takenBefore ? Array.FindAll(rewards, r => r.Day != 0) : rewards;
    }

    /// <summary>The Take button: grants today's rewards and restarts the day count.</summary>
    public void TakeRewards()
    {
        if (_daily == null || _balance == null || _store == null) return;
        foreach (var reward in OfferedRewards())
        {
            _balance.Gold = unchecked(_balance.Gold + reward.Gold);
            _balance.Diamond = unchecked(_balance.Diamond + reward.Diamonds);
            _balance.Score = unchecked(_balance.Score + reward.Score);
        }
        _daily.GotReward(Now());
        _store.SaveInt(RewardTakenId, 1);
        Refresh(rewards: true);
    }

    DateTime Now() => Clock.GetLocalNow().DateTime;

    void Refresh(bool rewards)
    {
        if (_balance == null || _daily == null) return;

        if (_away.Seconds is { } seconds)
        {
            string welcome = $"Welcome back! You were away for {TimeSpan.FromSeconds(Math.Round(seconds)):c}; offline bonus added.";
            if (AwayText != null) AwayText.Text = welcome;
            World.Log.Info($"Store sample: {welcome}");
            _away.Seconds = null;
        }

        var balance = (_balance.Gold, _balance.Diamond, _balance.Score);
        if (balance != _shownBalance)
        {
            _shownBalance = balance;
            if (BalanceText != null) BalanceText.Text = _balance.ToString();
            World.Log.Info($"Store sample: {_balance}");
        }

        if (rewards) RefreshRewards();

    }

    void RefreshRewards()
    {
        var rewards = OfferedRewards();
        // Nothing today: either a reward was taken recently (come back tomorrow) or the player
        // stayed away past the table's last day, and the count can only start again.
        bool startOver = rewards.Length == 0 && _days!.GetCurrentDay(Now()) > 0;
        string text = rewards.Length > 0
            ? "Today's rewards:\n" + string.Join("\n", rewards.Select(r => r.Amounts))
            : startOver ? "No reward today: you have been away too long.\nStart over to count the days again." : "No reward today.\nCome back tomorrow.";
        if (text == _shownRewards) return;
        _shownRewards = text;
        World.Log.Info($"Store sample: {text.Replace("\n", " ")}");
        if (RewardsText != null) RewardsText.Text = text;
        if (TakeButtonText != null) TakeButtonText.Text = rewards.Length > 0 ? "Take" : startOver ? "Start over" : "Tomorrow";
        if (TakeButton != null) TakeButton.Interactable = rewards.Length > 0 || startOver;
    }

    sealed class AwayRecorder : IMissingHandler
    {
        public double? Seconds;
        public void OnMissing(double secondMissing) => Seconds = secondMissing;
    }
}
