/*
 * Exercises the reward for time away: on each frame a detector compares the clock with the time
 * stamp kept in the store and hands a long enough gap, in seconds, to its registered handlers, one
 * of which turns it into gold, diamonds and score. Time moves only when a test sets the clock;
 * Frame does that and then updates the time service, which drives the detector. A detector
 * therefore has to be constructed, and its handlers registered, before the frame that should reach
 * them.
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

    sealed class Balance : ISavableOfflineData
    {
        public ulong Gold { get; set; }
        public ulong Diamond { get; set; }
        public ulong Score { get; set; }
        public int Writes;
        /// <summary>
        /// The explicit setters run only through the interface, so Writes counts what the service
        /// does and not the values a test sets in an object initializer.
        /// </summary>
        ulong ISavableOfflineData.Gold { get => Gold; set { Gold = value; Writes++; } }
        ulong ISavableOfflineData.Diamond { get => Diamond; set { Diamond = value; Writes++; } }
        ulong ISavableOfflineData.Score { get => Score; set { Score = value; Writes++; } }
    }

    void Frame(double secondsLater)
    {
        _clock.Now = _clock.Now.AddSeconds(secondsLater);
        _time.UpdateFromMono(1 / 60f);
    }

    [Fact]
    public void OnlyGapsOfMoreThanOneSecondBetweenFramesAreReported()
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
        // The stamp follows the clock backwards too: 3.4 seconds forward, 30 back and 0.5 forward
        // leave it at the last frame's time.
        Assert.Equal(_clock.Now.Ticks, store.GetLong(StampId, 0));
        Assert.Equal(6ul, store.SavedTimes); // a stamp on every frame
    }

    [Fact]
    public void TheFirstFrameOfTheNextRunReportsTheTimeTheGameWasClosed()
    {
        // Saves into a FakeFile of its own, so nothing this store writes can replace the bytes put
        // in _file below.
        var first = new SavableAPI(new SavableContext(Path), new FakeFile(), new Log());
        _stores.Add(first);
        new MissingDetector(first, _time, StampId, _clock);
        Frame(0);
        _file.Put(Path, SaveFileCodec.Write(first.DataSource));
        first.Dispose();

        var second = Open();
        // A separate service keeps the first detector, which is built on _time and a disposed
        // store, out of this run.
        var nextRun = new TimeService();
        var detector = new MissingDetector(second, nextRun, StampId, _clock);
        var handler = new Handler();
        detector.Register(handler);
        _clock.Now = _clock.Now.AddSeconds(3600);
        nextRun.UpdateFromMono(1 / 60f);

        Assert.Equal(3600, Assert.Single(handler.Calls), precision: 6);
    }

    [Fact]
    public void HandlersAreToldInOrderOnceForEachRegistrationIncludingOnesAddedDuringTheCall()
    {
        var detector = new MissingDetector(Open(), _time, StampId, _clock);
        var a = new Handler();
        var late = new Handler();
        detector.Register(a);
        detector.Register(a);
        // Clearing OnCall first limits this to one registration, although the handler is told
        // twice in the same frame.
        a.OnCall = () => { a.OnCall = null; detector.Register(late); };

        Frame(0);
        Frame(5);
        Assert.Equal(2, a.Calls.Count);
        Assert.Single(late.Calls);

        // Takes away one of the two registrations, so the next gap adds a single call: 2 + 1 = 3.
        detector.UnRegister(a);
        Frame(5);
        Assert.Equal(3, a.Calls.Count);
    }

    [Fact]
    public void TheBonusIsRoundedInSinglePrecisionHalvesToEven()
    {
        var balance = new Balance { Gold = 1, Diamond = 2, Score = 3 };
        var bonus = new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 2, DiamondPerMissingSeconds = 0, ScorePerMissingSeconds = 1 }, balance);

        bonus.OnMissing(10.25);

        // 10.25 seconds at 2 gold is 20.5, which rounds to the even 20, so 1 + 20 = 21; the score
        // gains 10.25 rounded to 10, so 3 + 10 = 13.
        Assert.Equal((21ul, 2ul, 13ul), (balance.Gold, balance.Diamond, balance.Score));
        Assert.Equal(3, balance.Writes); // a zero gain still writes the value back
    }

    [Theory]
    [InlineData(-1.0)]
    [InlineData(double.NaN)]
    public void ANegativeGapPaysNothing(double seconds)
    {
        var balance = new Balance { Gold = 5 };
        new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 1 }, balance).OnMissing(seconds);
        Assert.Equal(5ul, balance.Gold);
        // Unlike a zero gain, a refused gap does not reach the setters. NaN needs its own case
        // because it is not less than zero either.
        Assert.Equal(0, balance.Writes);
    }

    [Fact]
    public void AHugeGainIsLimitedPerCallAndTheBalanceWrapsRound()
    {
        var balance = new Balance { Gold = ulong.MaxValue, Score = 7 };
        var bonus = new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 1, ScorePerMissingSeconds = ulong.MaxValue }, balance);

        bonus.OnMissing(1e12);

        // Each gain is cut to int.MaxValue. Added to ulong.MaxValue it wraps: the first unit gives
        // 0 and the rest int.MaxValue - 1.
        Assert.Equal((ulong)int.MaxValue - 1, balance.Gold);
        Assert.Equal(7ul + int.MaxValue, balance.Score);
    }

    [Fact]
    public void TheDetectorPaysTheOfflineBonusForTimeAway()
    {
        var detector = new MissingDetector(Open(), _time, StampId, _clock);
        var balance = new Balance();
        detector.Register(new OfflineBonusService(new OfflineBonusConfig { GoldPerMissingSeconds = 3 }, balance));

        // Only stores the first stamp; the next frame then yields 100 seconds at 3 gold.
        Frame(0);
        Frame(100);

        Assert.Equal(300ul, balance.Gold);
    }
}
