namespace Pipewright.Game.Level;

/// <summary>The place for a second analytics service; it records nothing.</summary>
public sealed class GameAnalyticsProvider : IAnalytics
{
    public void CustomEvent(string id) { }
    public void LevelStart(int index) { }
    public void LevelFinish(int index) { }
}
