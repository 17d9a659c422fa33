/*
 * Covers two ways a component spreads work over frames: sequences that yield waits, and calls
 * scheduled by method name. Most sequence tests take a host and an empty Runner from Make, start
 * local iterators on it and step frames, reading the result from captured counters or the log. The
 * counts include the step that runs inside StartSequence itself, so a sequence that steps every
 * frame is one ahead of the frames stepped since.
 */
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Timing;

public class SequenceTests
{
    sealed class Runner : Component { }

    static (HeadlessHost host, Runner runner) Make()
    {
        var host = TestWorld.WithScene(s => s.CreateObject("r").AddComponent<Runner>());
        host.Step();
        return (host, host.World.FindFirst<Runner>()!);
    }

    [Fact]
    public void First_step_runs_inside_the_start_call_and_waits_resume_on_time()
    {
        var (host, runner) = Make();
        var log = new List<(string, long)>();
        IEnumerator<Wait> Routine()
        {
            log.Add(("start", host.World.Time.FrameCount));
            yield return Wait.NextFrame;
            log.Add(("next", host.World.Time.FrameCount));
            yield return Wait.Seconds(0.5f);
            log.Add(("half", host.World.Time.FrameCount));
            yield return Wait.Seconds(0);
            log.Add(("zero", host.World.Time.FrameCount));
        }
        long f0 = host.World.Time.FrameCount;
        runner.StartSequence(Routine());
        Assert.Equal(new[] { ("start", f0) }, log);
        host.Step(40);
        // At 1/60 s a frame, the half second takes 30 frames from the resume at f0 + 1, which
        // gives f0 + 31. A wait of zero seconds still ends in a later frame, not in the same one.
        Assert.Equal(new[] { ("start", f0), ("next", f0 + 1), ("half", f0 + 31), ("zero", f0 + 32) }, log);
    }

    [Fact]
    public void Stop_one_stop_all_and_deactivation_end_sequences()
    {
        var (host, runner) = Make();
        int a = 0, b = 0, c = 0;
        IEnumerator<Wait> Count(Action step) { while (true) { step(); yield return Wait.NextFrame; } }
        var ha = runner.StartSequence(Count(() => a++));
        runner.StartSequence(Count(() => b++));
        host.Step();
        ha.Stop();
        Assert.False(ha.IsRunning);
        host.Step();
        // Both counted in their start call and in the first frame; only b was left to count in the
        // second.
        Assert.Equal((2, 3), (a, b));
        runner.StopAllSequences();
        host.Step();
        Assert.Equal(3, b);
        runner.StartSequence(Count(() => c++));
        // Switching the object off and on with no frame between is enough to end the sequence, so
        // c keeps the 1 from its start call.
        runner.Object.SetActive(false);
        runner.Object.SetActive(true);
        host.Step(3);
        Assert.Equal(1, c); // does not resume on reactivation
    }

    [Fact]
    public void An_exception_ends_only_that_sequence_and_is_logged_with_its_stack()
    {
        var (host, runner) = Make();
        // Opened before the sequences start, so the error raised while stepping is captured.
        using var log = host.World.Log.Capture();
        int other = 0;
        IEnumerator<Wait> Bad() { yield return Wait.NextFrame; throw new InvalidOperationException("sequence broke"); }
        IEnumerator<Wait> Good() { while (true) { other++; yield return Wait.NextFrame; } }
        runner.StartSequence(Bad());
        runner.StartSequence(Good());
        host.Step(3);
        // One from the start call and one from each of three frames, although Bad threw in the
        // first of them.
        Assert.Equal(4, other);
        var error = Assert.Single(log.Errors);
        Assert.Contains("sequence broke", error.Text);
        // Stack trace lines in .NET contain this word, so finding it shows the trace was logged
        // and not just the message.
        Assert.Contains(" at ", error.Text);
    }

    [Fact]
    public void Destroying_the_component_ends_its_sequences()
    {
        var (host, runner) = Make();
        int n = 0;
        IEnumerator<Wait> Count() { while (true) { n++; yield return Wait.NextFrame; } }
        runner.StartSequence(Count());
        host.World.Destroy(runner.Object);
        host.Step(3);
        // The 1 comes from the start call; the object was destroyed before a frame could resume
        // the sequence.
        Assert.Equal(1, n);
    }

    sealed class Invoked : Component
    {
        public int Calls;
        /// <summary>
        /// Reached only through its name in Invoke, so a rename compiles but breaks the tests.
        /// </summary>
        void Tick() => Calls++;
    }

    [Fact]
    public void Invoke_by_name_with_delay_repeat_and_cancel()
    {
        var host = TestWorld.WithScene(s => s.CreateObject("i").AddComponent<Invoked>());
        var c = host.World.FindFirst<Invoked>()!;
        c.Invoke("Tick", 0.1f, 0.1f);
        Assert.True(c.IsInvoking("Tick"));
        // Calls fall due at about 0.1, 0.2 and 0.3 s; stopping at 0.35 s keeps clear of the
        // fourth.
        host.StepSeconds(0.35f);
        Assert.Equal(3, c.Calls);
        c.CancelInvoke("Tick");
        host.StepSeconds(0.5f);
        Assert.Equal(3, c.Calls);
        // An unknown name is refused by the Invoke call itself, not later when the delay has run
        // out.
        Assert.Throws<ArgumentException>(() => c.Invoke("Missing", 0));
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_wait_or_invoke_that_could_never_resume_is_refused(float seconds)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Wait.Seconds(seconds));
        var host = TestWorld.WithScene(s => s.CreateObject("i").AddComponent<Invoked>());
        var c = host.World.FindFirst<Invoked>()!;
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Invoke("Tick", seconds));
        Assert.Throws<ArgumentOutOfRangeException>(() => c.Invoke("Tick", 0.1f, seconds));
        // A refused call leaves nothing scheduled, even when its delay was valid and only the
        // repeat was not.
        Assert.False(c.IsInvoking("Tick"));
    }

    [Fact]
    public void A_wait_from_outside_the_closed_set_ends_the_sequence_with_an_error()
    {
        var (host, runner) = Make();
        int steps = 0;
        IEnumerator<Wait> Routine()
        {
            steps++;
            // A default struct value skips the factories such as Wait.Seconds and their checks, so
            // it can only be caught once yielded. The sequence ends here and the second increment
            // is not reached.
            yield return default;
            steps++;
        }
        using var log = host.World.Log.Capture();
        var handle = runner.StartSequence(Routine());
        host.Step(3);
        Assert.Equal(1, steps);
        Assert.False(handle.IsRunning);
        Assert.Contains("default(Wait)", Assert.Single(log.Errors).Text);
    }
}
