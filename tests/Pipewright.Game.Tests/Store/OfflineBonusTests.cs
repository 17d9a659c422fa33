/*
 * Checks that time away from the game is detected and paid for. MissingDetector compares the clock
 * with a stamp kept in the store on each time update and reports long gaps to its registered
 * handlers; OfflineBonusService is such a handler and turns seconds into balance. The tests move a
 * ManualClock, trigger an update and read the recorded calls or the balance.
 */
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

public sealed class OfflineBonusTests : IDisposable
{
    const string Path = "/saves/offline.sav";
    const ushort StampId = 12;
    readonly FakeFile _file = new();
    readonly ManualClock _clock = new();
    readonly TimeService _time = new();
    readonly List<SavableAPI> _stores = new();

    SavableAPI Open()
    {
        var store = new SavableAPI(new SavableContext(Path), _file, new Log());
        _stores.Add(store);
        return store;
    }

    public void Dispose()
    {
        foreach (var store in _stores) store.Dispose();
    }

    sealed class Handler : IMissingHandler
    {
        public readonly List<double> Calls = new();
        public Action? OnCall;
        public void OnMissing(double secondMissing) { Calls.Add(secondMissing); OnCall?.Invoke(); }
    }

    /// <summary>
    /// The service sees this through the interface, whose explicit setters count writes. Setting
    /// the public properties in a test leaves Writes at zero.
    /// </summary>
    sealed class Balance : ISavableOfflineData
    {
        public ulong Gold { get; set; }
        public ulong Diamond { get; set; }
        public ulong Score { get; set; }
        public int Writes;
        ulong ISavableOfflineData.Gold { get => Gold; set { Gold = value; Writes++; } }
        ulong ISavableOfflineData.Diamond { get => Diamond; set { Diamond = value; Writes++; } }
        ulong ISavableOfflineData.Score { get => Score; set { Score = value; Writes++; } }
    }

    /// <summary>
    /// Moves the clock before the update, because the detector reads it during the update. The
    /// frame time stays 1/60 whatever the gap, so a reported gap can only come from the clock.
    /// </summary>
    void Frame(double secondsLater)
    {
        _clock.Now = _clock.Now.AddSeconds(secondsLater);
        _time.UpdateFromMono(1 / 60f);
    }

    [Fact]
    public void Only_gaps_of_more_than_one_second_between_frames_are_reported()
    {
        var store = Open();
        var detector = new MissingDetector(store, _time, StampId, _clock);
        var handler = new Handler();
        detector.Register(handler);

        Frame(0);     // first frame of a new store: nothing to compare with
        Frame(0.9);
        Frame(1.0);   // not more than one second
        Frame(1.5);
        Frame(-30);   // clock moved back
        Frame(0.5);

        Assert.Equal(new[] { 1.5 }, handler.Calls);
        // The stamp followed the clock backwards too; the frame after the jump therefore measures
        // 0.5 seconds and not a negative gap.
        Assert.Equal(_clock.Now.Ticks, store.GetLong(StampId, 0));
        Assert.Equal(6ul, store.SavedTimes); // a stamp on every frame
    }

    [Fact]
    public void The_first_frame_of_the_next_run_reports_the_time_the_game_was_closed()
    {
        // This run gets a file of its own, so its worker cannot overwrite the bytes placed in
        // _file below.
        var first = new SavableAPI(new SavableContext(Path), new FakeFile(), new Log());
        _stores.Add(first);
        new MissingDetector(first, _time, StampId, _clock);
        Frame(0);
        _file.Put(Path, SaveFileCodec.Write(first.DataSource));
        first.Dispose();

        var second = Open();
        // A separate time service stands for the new run and keeps the first detector from being
        // updated again.
        var nextRun = new TimeService();
        var detector = new MissingDetector(second, nextRun, StampId, _clock);
        var handler = new Handler();
        detector.Register(handler);
        _clock.Now = _clock.Now.AddSeconds(3600);
        nextRun.UpdateFromMono(1 / 60f);

        Assert.Equal(3600, Assert.Single(handler.Calls), precision: 6);
    }

    [Fact]
    public void Handlers_are_told_in_order_once_for_each_registration_including_ones_added_during_the_call()
    {
        var detector = new MissingDetector(Open(), _time, StampId, _clock);
        var a = new Handler();
        var late = new Handler();
        detector.Register(a);
        detector.Register(a);
        // The hook clears itself so that late is registered once, although a is called twice in
        // the same round.
        a.OnCall = () => { a.OnCall = null; detector.Register(late); };

        Frame(0);
        Frame(5);
        Assert.Equal(2, a.Calls.Count);
        Assert.Single(late.Calls);

        // Removes one of the two registrations, so the next gap adds a single call: 2 + 1 = 3.
        detector.UnRegister(a);
        Frame(5);
        Assert.Equal(3, a.Calls.Count);
    }

    [Fact]
    public void The_bonus_is_rounded_in_single_precision_halves_to_even()
    {
        var balance = new Balance { Gold = 1, Diamond = 2, Score = 3 };
        var bonus = new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 2, DiamondPerMissingSeconds = 0, ScorePerMissingSeconds = 1 }, balance);

        bonus.OnMissing(10.25);

        // Gold gains 10.25 * 2 = 20.5, rounded to the even 20, and 1 + 20 = 21. Score gains 10.25,
        // rounded to 10, giving 13.
        Assert.Equal((21ul, 2ul, 13ul), (balance.Gold, balance.Diamond, balance.Score));
        Assert.Equal(3, balance.Writes); // a zero gain still writes the value back
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void A_negative_gap_pays_nothing(double seconds)
    {
        var balance = new Balance { Gold = 5 };
        new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 1 }, balance).OnMissing(seconds);
        Assert.Equal(5ul, balance.Gold);
        Assert.Equal(0, balance.Writes);
    }

    [Fact]
    public void A_huge_gain_is_limited_per_call_and_the_balance_wraps_round()
    {
        var balance = new Balance { Gold = ulong.MaxValue, Score = 7 };
        var bonus = new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 1, ScorePerMissingSeconds = ulong.MaxValue }, balance);

        bonus.OnMissing(1e12);

        // The gain of 1e12 is cut to int.MaxValue. Added to ulong.MaxValue it wraps, which comes
        // to int.MaxValue - 1.
        Assert.Equal((ulong)int.MaxValue - 1, balance.Gold);
        // The uncut product would be about 1.8e31, more than a ulong holds; the same limit applies
        // to it.
        Assert.Equal(7ul + int.MaxValue, balance.Score);
    }

    [Fact]
    public void The_detector_pays_the_offline_bonus_for_time_away()
    {
        var detector = new MissingDetector(Open(), _time, StampId, _clock);
        var balance = new Balance();
        detector.Register(new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 3 }, balance));

        Frame(0);
        Frame(100);

        Assert.Equal(300ul, balance.Gold);
    }
}
