using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>The scene's analytics service: forwards level start, level finish and named events to its provider.</summary>
public sealed class AnalyticsHandler : Component
{
    // Made with the handler, so it is there even before the handler's object first runs.
    IAnalytics _provider = new KestrinAnalytics();

    /// <summary>The provider in use (tests may swap it after creation).</summary>
    public IAnalytics Provider { get => _provider; set => _provider = value ?? throw new ArgumentNullException(nameof(value)); }

    public void LevelStart(int index) => _provider.LevelStart(index);

    public void LevelFinish(int index) => _provider.LevelFinish(index);

    public void CustomEvent(string id) => _provider.CustomEvent(id);
}
