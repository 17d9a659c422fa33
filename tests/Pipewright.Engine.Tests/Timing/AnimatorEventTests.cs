/*
 * Checks when an animator event calls its named method on a component of the same object. The
 * component stores game times, which the test compares with the moment the parameter turned true.
 */
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Timing;

public class AnimatorEventTests
{
    sealed class Hitter : Component
    {
        public readonly List<double> Hits = new();
        public void Hit() => Hits.Add(World.Time.Now);
    }

    [Theory]
    [InlineData(0f, new[] { 0.5 })]                 // once per turn to true
    [InlineData(1f, new[] { 0.5, 1.5, 2.5 })]       // once per cycle while it holds
    public void An_event_fires_at_its_time_and_again_each_cycle_while_the_parameter_holds(float repeat, double[] expected)
    {
        Animator animator = null!;
        Hitter hitter = null!;
        var host = TestWorld.WithScene(s =>
        {
            var o = s.CreateObject("tower");
            animator = o.AddComponent<Animator>();
            animator.Events.Add(new AnimatorEvent { Parameter = "Attack", Time = 0.5f, Method = "Hit", Repeat = repeat });
            hitter = o.AddComponent<Hitter>();
        });
        host.FrameTime = 0.1f;
        host.Step();
        double start = host.World.Time.Now;
        animator.SetBool("Attack", true);
        // With a repeat of 1, hits fall at 0.5, 1.5 and 2.5 s; the next would be at 3.5 s, by
        // which time the parameter is false.
        host.StepSeconds(2.95f);
        animator.SetBool("Attack", false);
        host.StepSeconds(3f);
        Assert.Equal(expected, hitter.Hits.Select(t => Math.Round(t - start, 1)));

        // Turning true again starts the cycle afresh.
        hitter.Hits.Clear();
        animator.SetBool("Attack", true);
        // Long enough for the event at 0.5 s, too short for a second cycle.
        host.StepSeconds(0.55f);
        Assert.Single(hitter.Hits);
    }
}
