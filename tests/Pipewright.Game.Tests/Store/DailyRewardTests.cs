/*
 * Checks how days since the last reward are counted and which rewards a day yields. DailyDetector
 * turns the distance between a stored tick stamp and the given time into a rounded day number, and
 * DailyRewardService picks the configured rewards for that day. Times are passed in as arguments,
 * so no test depends on the real clock.
 */
using Pipewright.Engine;
using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

public sealed class DailyRewardTests : IDisposable
{
    const ushort StampId = 40;
    static readonly DateTime T = new(2024, 3, 1, 9, 0, 0);
    readonly SavableAPI _store = new(new SavableContext("/saves/daily.sav"), new FakeFile(), new Log());

    public void Dispose() => _store.Dispose();

    /// <summary>
    /// Day 1 appears twice with day 2 between, which lets a test see both filtering and order.
    /// </summary>
    static readonly DailyRewardConfig Config = new()
    {
        Rewards =
        [
            new DailyReward(0, 10, 0, 0),
            new DailyReward(1, 20, 1, 0),
            new DailyReward(2, 30, 0, 5),
            new DailyReward(1, 0, 0, 100),
            new DailyReward(-1, 1, 1, 1),
        ],
    };

    [Fact]
    public void The_first_look_is_day_zero_and_sets_the_reference_to_now()
    {
        var service = new DailyRewardService(_store, StampId, Config);

        Assert.Equal(new[] { new DailyReward(0, 10, 0, 0) }, service.GetRewards(T));
        Assert.Equal(T.Ticks, _store.GetLong(StampId, 0));
        // The stamp was stored as the default of a read, which does not count as a change.
        Assert.Equal(0ul, _store.SavedTimes);
    }

    [Theory]
    [InlineData(0.0, 0)]
    [InlineData(12.0, 0)]       // exactly half a day goes to the even 0
    [InlineData(12.001, 1)]
    [InlineData(23.0, 1)]
    [InlineData(35.999, 1)]
    [InlineData(36.0, 2)]       // 1.5 goes to the even 2
    [InlineData(60.0, 2)]       // 2.5 goes to the even 2
    [InlineData(60.001, 3)]
    [InlineData(-13.0, -1)]     // clock moved back
    public void Days_are_counted_from_the_last_reward_rounding_halves_to_even(double hoursLater, int day)
    {
        var detector = new DailyDetector(_store, StampId);
        detector.SetCurrentDay(T);
        Assert.Equal(day, detector.GetCurrentDay(T.AddHours(hoursLater)));
    }

    [Fact]
    public void Stamps_far_from_now_give_far_days_instead_of_wrapping_round()
    {
        _store.SaveLong(StampId, DateTime.MaxValue.Ticks);
        // The whole DateTime range is just under 3,652,059 days and rounds up to it.
        Assert.Equal(-3652059, new DailyDetector(_store, StampId).GetCurrentDay(DateTime.MinValue));
        _store.SaveLong(StampId, long.MinValue); // a damaged stamp: 64-bit subtraction would wrap round
        // The true distance is about 1.24e19 ticks, beyond the range of long; divided by 864e9
        // ticks a day it gives roughly 14.3 million days.
        Assert.InRange(new DailyDetector(_store, StampId).GetCurrentDay(DateTime.MaxValue), 14_000_000, 15_000_000);
    }

    [Fact]
    public void Rewards_of_the_day_come_in_configuration_order_and_taking_one_restarts_the_count()
    {
        var service = new DailyRewardService(_store, StampId, Config);
        service.GotReward(T);

        Assert.Equal(new[] { new DailyReward(1, 20, 1, 0), new DailyReward(1, 0, 0, 100) }, service.GetRewards(T.AddHours(23)));
        Assert.Empty(service.GetRewards(T.AddDays(5)));
        Assert.Equal(1ul, _store.SavedTimes);

        service.GotReward(T.AddHours(23));
        // Counted from the new stamp, 36 hours are 1.5 days and round to 2; from the old one, 59
        // hours would also round to 2.
        Assert.Single(service.GetRewards(T.AddHours(23 + 36)), r => r.Day == 2);
    }

    [Fact]
    public void The_service_keeps_its_own_copy_of_the_table()
    {
        var config = new DailyRewardConfig { Rewards = [new DailyReward(0, 1, 0, 0)] };
        var service = new DailyRewardService(_store, StampId, config);
        config.Rewards[0].Gold = 999;
        Assert.Equal(1ul, service.GetRewards(T).Single().Gold);
    }
}
