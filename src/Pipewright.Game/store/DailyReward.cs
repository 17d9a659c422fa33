namespace Pipewright.Game.Store;

/// <summary>One reward of the daily table: what is granted on day <see cref="Day"/>.</summary>
public struct DailyReward
{
    /// <summary>Day number, counted from the last reward taken, on which this reward is offered.</summary>
    public int Day;
    public ulong Gold;
    public ulong Diamonds;
    public ulong Score;

    public DailyReward(int day, ulong gold, ulong diamonds, ulong score)
    {
        Day = day;
        Gold = gold;
        Diamonds = diamonds;
        Score = score;
    }

    /// <summary>What the reward pays, as a player reads it: "50 gold, 1 diamond, 10 score".</summary>
    public readonly string Amounts => $"{Gold} gold, {Diamonds} {(Diamonds == 1 ? "diamond" : "diamonds")}, {Score} score";

    public override readonly string ToString() => $"day {Day}: {Amounts}";
}
