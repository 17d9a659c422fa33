/*
 * Steps the world's sequences from one list kept in start order. Start runs a routine's first step
 * at once, and later Resume calls step it whenever its wait is over. Stopping a sequence does not
 * take it out of _all, so stopped entries still count until the next Resume drops them.
 */
namespace Pipewright.Engine;

/// <summary>Runs the world's timed sequences in the order they were started.</summary>
internal sealed class SequenceRunner
{
    readonly World _world;
    readonly List<Sequence> _all = new();
    readonly List<Sequence> _pass = new();

    internal SequenceRunner(World world) => _world = world;

    internal int Count => _all.Count;

    internal SequenceHandle Start(Component owner, IEnumerator<Wait> routine, string? invokeMethod = null)
    {
        var sequence = new Sequence(owner, routine) { InvokeMethod = invokeMethod };
        if (owner.IsDestroyed || !owner.Object.ActiveInHierarchy)
        {
            // A sequence on an inactive or destroyed object would never resume; refuse it plainly.
            throw new InvalidOperationException($"Cannot start a timed sequence on {owner}: its object is inactive or destroyed.");
        }
        (owner.Sequences ??= new List<Sequence>()).Add(sequence);
        _all.Add(sequence);
        // The routine may end or fail in this first step, so the returned handle can already be
        // stopped.
        using (_world.Enter()) sequence.Step(_world);
        return new SequenceHandle(sequence);
    }

    /// <summary>Resumes every sequence whose wait is over.</summary>
    internal void Resume()
    {
        if (_all.Count == 0) return;
        _pass.Clear();
        for (int i = 0; i < _all.Count; i++)
        {
            var s = _all[i];
            if (!s.IsRunning) continue;
            _pass.Add(s);
        }
        _all.Clear();
        _all.AddRange(_pass);
        // Walks the snapshot because a step may call Start, which appends to _all.
        for (int i = 0; i < _pass.Count; i++)
        {
            var s = _pass[i];
            if (!s.IsRunning || !s.IsDue(_world)) continue;
            // Checked only once the wait is over; an inactive owner then ends the sequence rather
            // than pausing it.
            if (s.Owner.IsDestroyed || !s.Owner.Object.ActiveInHierarchy) { s.Stop(); continue; }
            s.Step(_world);
        }
        _pass.Clear();
    }

    internal void StopAll()
    {
        foreach (var s in _all.ToArray()) s.Stop();
        _all.Clear();
    }
}
