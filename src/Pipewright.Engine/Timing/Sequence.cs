namespace Pipewright.Engine;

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
