using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>
/// The scene component that owns one <see cref="TimeService"/> and runs its update pass every
/// frame with the frame's duration. The service lives and goes with the component.
/// </summary>
public sealed class TimeServiceMono : Component
{
    readonly TimeService _timeService = new();

    /// <summary>
    /// The service this component drives, for creators of updaters whose constructors take a
    /// <see cref="TimeService"/> (such as the offline bonus's missing detector).
    /// </summary>
    public TimeService TimeService => _timeService;

    public void Register(IUpdater obj) => _timeService.Register(obj);

    public void UnRegister(IUpdater obj) => _timeService.UnRegister(obj);

    protected override void OnFrame() => _timeService.UpdateFromMono(World.Time.Delta);
}
