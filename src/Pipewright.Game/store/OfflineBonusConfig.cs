namespace Pipewright.Game.Store;

/// <summary>What each second away from the game is worth.</summary>
public sealed class OfflineBonusConfig
{
    public ulong GoldPerMissingSeconds;
    public ulong DiamondPerMissingSeconds;
    public ulong ScorePerMissingSeconds;
}
