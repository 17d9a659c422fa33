namespace Pipewright.Game.Store;

/// <summary>A receiver of offline-bonus increases.</summary>
public interface IOfflineBonusUpdater
{
    void OnIncreaseGold(ulong amount);
    void OnIncreaseDiamond(ulong amount);
    void OnIncreaseScore(ulong amount);
}
