using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Timing;

public class FixedStepTests
{
    sealed class Stepper : Component
    {
        public int Steps, Releases, Presses;
        public readonly List<float> SeenX = new();
        public Body? Body;

        protected internal override void OnFixedStep()
        {
            Steps++;
            if (World.Input.GetButtonUp("Fire1")) Releases++;
            if (World.Input.GetKeyDown(Key.Space)) Presses++;
            SeenX.Add(Node.Position.X);
            Body?.MovePosition(Node.Position + Vector3.UnitX);
        }
    }

    static (HeadlessHost Host, Stepper Stepper) Build(float frameTime)
    {
        Stepper stepper = null!;
        var host = TestWorld.WithScene(s =>
        {
            var o = s.CreateObject("tank");
            stepper = o.AddComponent<Stepper>();
            stepper.Body = o.AddComponent<Body>();
            stepper.Body.UseGravity = false;
        });
        host.FrameTime = frameTime;
        host.Step(); // first frame: OnFirstFrame before any step reaches the component
        stepper.Steps = 0;
        stepper.SeenX.Clear();
        return (host, stepper);
    }

    [Theory]
    [InlineData(0.01f, 10, 5)]   // every other frame runs no step
    [InlineData(0.02f, 10, 10)]
    [InlineData(0.06f, 10, 30)]  // three steps a frame
    public void Runs_once_per_physics_step_and_a_body_move_lands_in_that_step(float frameTime, int frames, int steps)
    {
        var (host, stepper) = Build(frameTime);
        float x0 = stepper.Node.Position.X;
        host.Step(frames);
        Assert.Equal(steps, stepper.Steps);
        // Each step saw the previous step's move applied: 0, 1, 2, ...
        Assert.Equal(Enumerable.Range(0, steps).Select(i => x0 + i), stepper.SeenX.Select(x => x - 0f));
        Assert.Equal(x0 + steps, stepper.Node.Position.X, 4);
    }

    [Theory]
    [InlineData(0.01f)]
    [InlineData(0.02f)]
    [InlineData(0.06f)]
    public void A_release_or_press_counts_once_however_many_steps_its_frame_runs(float frameTime)
    {
        var (host, stepper) = Build(frameTime);
        // Three clicks and three key taps, each released on its own frame; frames 2, 4 and 6 run no
        // step at 0.01 s, so those edges wait for the next frame's step.
        foreach (long f in new long[] { 2, 4, 6 })
        {
            long at = host.Input.NextFrame + f;
            host.Input.PressAt(at - 1, new Vector2(5, 5));
            host.Input.ReleaseAt(at, new Vector2(5, 5));
            host.Input.KeyDownAt(at, Key.Space);
            host.Input.KeyUpAt(at + 1, Key.Space);
            host.Step(3);
        }
        host.Step(4);
        Assert.Equal(3, stepper.Releases);
        Assert.Equal(3, stepper.Presses);
    }

    [Fact]
    public void A_frame_edge_read_outside_a_step_still_lasts_its_frame()
    {
        var (host, _) = Build(0.06f);
        host.Input.Press(new Vector2(1, 1));
        host.Step();
        Assert.True(host.World.Input.GetButtonDown("Fire1")); // the steps have consumed it, the frame has not
        host.Input.Release(new Vector2(1, 1));
        host.Step();
        Assert.True(host.World.Input.GetButtonUp("Fire1"));
        host.Step();
        Assert.False(host.World.Input.GetButtonUp("Fire1"));
    }

    [Fact]
    public void A_click_made_while_game_time_stands_still_is_not_replayed_into_the_first_step_after()
    {
        var (host, stepper) = Build(0.02f);
        host.World.Time.Scale = 0f;
        host.Input.Tap(new Vector2(5, 5)); // the click on a pause panel's resume button, say
        host.Step(3);
        Assert.Equal(0, stepper.Steps);
        host.World.Time.Scale = 1f;
        host.Step(3);
        Assert.Equal(3, stepper.Steps);
        Assert.Equal(0, stepper.Releases);
    }
}
