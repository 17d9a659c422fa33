using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>Ends a level on <see cref="FinishSignal"/>: the win or lose screen.</summary>
public class FinishLevelHandler : InjectedMono
{
    /// <summary>The level ended; a win or a loss, with the points to credit.</summary>
    public readonly record struct FinishSignal(bool IsWin, int AmountOfPoints, bool ShowPoints);
}
