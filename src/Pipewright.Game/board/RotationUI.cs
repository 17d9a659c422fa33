using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>Owner of the turn request signal.</summary>
public sealed class RotationUI : InjectedMono
{
    /// <summary>The player tapped an installation place: turn the current piece.</summary>
    public readonly record struct OnRotatePipe;
}
