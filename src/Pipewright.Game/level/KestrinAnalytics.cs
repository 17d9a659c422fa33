using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>Hands events to the publisher's kit of the running world (no score with level events).</summary>
public sealed class KestrinAnalytics : IAnalytics
{
    public void CustomEvent(string id) => Kit()?.LogEvent(id);

    // The kit takes the level as an untyped value.
    public void LevelStart(int index) => Kit()?.LevelStarted((object)index);

    public void LevelFinish(int index) => Kit()?.LevelComplete((object)index);

    static AnalyticsKit? Kit() => World.Current is { } world ? AnalyticsKit.For(world) : null;
}
