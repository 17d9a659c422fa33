using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>Level order, first scene and replay.</summary>
public class SceneProgression : InjectedMono
{
    [In] protected AnalyticsHandler _analytics = null!;
}
