namespace Pipewright.Game.Store;

/// <summary>Which configured rewards the current day offers, counting days from the last reward taken.</summary>
public sealed class DailyRewardService
{
    readonly DailyDetector _detector;
    readonly DailyRewardConfig _config;

    /// <param name="saveId">The long id under which the reference moment is kept.</param>
    /// <param name="config">Copied: later changes to it do not reach the service.</param>
    public DailyRewardService(SavableAPI savable, ushort saveId, DailyRewardConfig config)
    {
        ArgumentNullException.ThrowIfNull(config);
        ArgumentNullException.ThrowIfNull(config.Rewards, nameof(config));
        _detector = new DailyDetector(savable, saveId);
        _config = new DailyRewardConfig { Rewards = (DailyReward[])config.Rewards.Clone() };
    }

    /// <summary>The rewards offered at <paramref name="now"/>, in configuration order; grants nothing.</summary>
    public DailyReward[] GetRewards(DateTime now)
    {
        int day = _detector.GetCurrentDay(now);
        return Array.FindAll(_config.Rewards, reward => reward.Day == day);
    }

    /// <summary>Records that the player took the reward at <paramref name="now"/>: day counting restarts from it.</summary>
    public void GotReward(DateTime now) => _detector.SetCurrentDay(now);
}
