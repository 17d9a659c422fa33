namespace Pipewright.Game.Store;

/// <summary>The daily reward table, in the order the configuration gives it; several rewards may share a day.</summary>
public sealed class DailyRewardConfig
{
    public DailyReward[] Rewards = [];
}
