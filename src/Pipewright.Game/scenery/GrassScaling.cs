using Pipewright.Game.Frame;

namespace Pipewright.Game.Scenery;

/// <summary>Grass that grows when a level is won.</summary>
public class GrassScaling : InjectedMono
{
    /// <summary>A level was won: the grass grows.</summary>
    public readonly record struct OnFinishChangeScale;
}
