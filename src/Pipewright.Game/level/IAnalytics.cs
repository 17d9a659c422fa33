namespace Pipewright.Game.Level;

/// <summary>An analytics service: named events, level started, level finished.</summary>
public interface IAnalytics
{
    void CustomEvent(string id);
    void LevelStart(int index);
    void LevelFinish(int index);
}
