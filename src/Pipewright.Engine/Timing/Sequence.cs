namespace Pipewright.Engine;

/// <summary>A handle on a running timed sequence.</summary>
public readonly struct SequenceHandle
{
    readonly Sequence? _sequence;
    internal SequenceHandle(Sequence sequence) => _sequence = sequence;

    /// <summary>True until the sequence finishes, is stopped or ends with its component.</summary>
    public bool IsRunning => _sequence?.IsRunning == true;

    /// <summary>Stops the sequence; it never resumes. Safe to call more than once.</summary>
    public void Stop() => _sequence?.Stop();
}

internal sealed class Sequence
{
    internal readonly Component Owner;
    readonly IEnumerator<Wait> _routine;
    internal string? InvokeMethod;
    internal bool IsRunning = true;
    internal double WaitStart;
    internal float WaitDuration;
    internal long WaitFrame;
    internal bool WaitIsFrame;

    internal Sequence(Component owner, IEnumerator<Wait> routine) { Owner = owner; _routine = routine; }

    internal void Stop()
    {
        if (!IsRunning) return;
        IsRunning = false;
        Owner.Sequences?.Remove(this);
        try { _routine.Dispose(); } catch (Exception e) { Owner.ObjectOrNull?.World.Log.Exception(e); }
    }

    /// <summary>Runs one step; records the next wait or ends the sequence.</summary>
    internal void Step(World world)
    {
        bool more;
        try { more = _routine.MoveNext(); }
        catch (Exception e)
        {
            world.Log.Error($"Timed sequence of {Owner} failed: {e}");
            Stop();
            return;
        }
        if (!IsRunning) return; // stopped from inside its own step
        if (!more) { Stop(); return; }
        var wait = _routine.Current;
        if (!wait.IsValid)
        {
            world.Log.Error($"Timed sequence of {Owner} yielded default(Wait); yield Wait.Seconds(t) or Wait.NextFrame.");
            Stop();
            return;
        }
        WaitStart = world.Time.Now;
        WaitFrame = world.Time.FrameCount;
        WaitDuration = wait.Duration;
        WaitIsFrame = wait.IsFrame;
    }

    // Game time is a sum of frame times, so allow for rounding when a wait is a whole number of frames.
    const double Tolerance = 1e-6;

    internal bool IsDue(World world) =>
        world.Time.FrameCount > WaitFrame &&
        (WaitIsFrame || world.Time.Now - WaitStart + Tolerance >= WaitDuration);
}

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
        for (int i = 0; i < _pass.Count; i++)
        {
            var s = _pass[i];
            if (!s.IsRunning || !s.IsDue(_world)) continue;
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
