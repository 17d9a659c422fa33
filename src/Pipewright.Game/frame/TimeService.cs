namespace Pipewright.Game.Frame;

/// <summary>
/// Calls every registered <see cref="IUpdater"/> once per pass, in registration order, with the
/// pass's frame duration. A <see cref="TimeServiceMono"/> drives one pass per frame.
/// </summary>
/// <remarks>
/// The list may change during a pass: an updater registered during it is reached in the same
/// pass, and removing one shifts the later ones down, so the updater that moves into the current
/// place is skipped for that pass.
/// </remarks>
public sealed class TimeService
{
    readonly List<IUpdater> _list = new();

    /// <summary>Appends <paramref name="obj"/>; an updater registered twice is called twice a pass.</summary>
    public void Register(IUpdater obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        _list.Add(obj);
    }

    /// <summary>Removes the first occurrence of <paramref name="obj"/>, if any.</summary>
    public void UnRegister(IUpdater obj) => _list.Remove(obj);

    /// <summary>One update pass over the registered updaters.</summary>
    public void UpdateFromMono(float deltaTime)
    {
        // The length is read again on every step on purpose: see the remarks above.
        for (int i = 0; i < _list.Count; i++)
            _list[i].OnUpdate(ref deltaTime);
    }
}
