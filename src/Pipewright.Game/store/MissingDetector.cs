using Pipewright.Game.Frame;

namespace Pipewright.Game.Store;

/// <summary>
/// Stamps the current local time into the store every frame and, when more than one second has
/// passed since the previous stamp (the game was closed, paused or stalled), tells its handlers
/// how many seconds were missed. The stamp survives between runs, so the first frame of a run
/// reports the time the game was closed.
/// </summary>
public sealed class MissingDetector : IUpdater
{
    public const long TicksPerSecond = TimeSpan.TicksPerSecond;

    readonly SavableAPI _savableApi;
    readonly ushort _id;
    readonly List<IMissingHandler> _list = new();
    readonly TimeProvider _clock;

    /// <summary>Registers the detector with <paramref name="timeService"/>; it runs every pass from then on.</summary>
    /// <param name="saveId">The long id under which the stamp is kept.</param>
    public MissingDetector(SavableAPI savableApi, TimeService timeService, ushort saveId)
        : this(savableApi, timeService, saveId, TimeProvider.System)
    {
    }

    /// <param name="clock">The source of the local date and time; tests pass one they control.</param>
    public MissingDetector(SavableAPI savableApi, TimeService timeService, ushort saveId, TimeProvider clock)
    {
        ArgumentNullException.ThrowIfNull(savableApi);
        ArgumentNullException.ThrowIfNull(timeService);
        ArgumentNullException.ThrowIfNull(clock);
        _savableApi = savableApi;
        _id = saveId;
        _clock = clock;
        timeService.Register(this);
    }

    /// <summary>Appends <paramref name="handler"/>; one registered twice is told twice.</summary>
    public void Register(IMissingHandler handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        _list.Add(handler);
    }

    /// <summary>Removes the first occurrence of <paramref name="handler"/>, if any.</summary>
    public void UnRegister(IMissingHandler handler) => _list.Remove(handler);

    /// <summary>The per-frame check; the frame time is not used.</summary>
    public void OnUpdate(ref float deltaTime)
    {
        long now = StoreTime.LocalNow(_clock).Ticks;
        long last = _savableApi.GetLong(_id, now);
        double seconds = StoreTime.Between(last, now, TicksPerSecond);
        if (seconds > 1.0)
        {
            // Re-read the length each step: a handler added during the call is reached in this pass.
            for (int i = 0; i < _list.Count; i++)
                _list[i].OnMissing(seconds);
        }
        _savableApi.SaveLong(_id, now);
    }
}
