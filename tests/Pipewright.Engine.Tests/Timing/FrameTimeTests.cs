using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Timing;

/// <summary>The frame's timed parts under frame times other than the usual 1/60 s.</summary>
public class FrameTimeTests
{
    /// <summary>Counts scheduled calls, physics contacts and the frames its sequence resumed in.</summary>
    sealed class Clocked : Component
    {
        public int Ticks, Begins, Stays;
        public readonly List<double> Resumed = new();
        void Tick() => Ticks++;
        protected internal override void OnContactBegin(Contact contact) => Begins++;
        protected internal override void OnContactStay(Contact contact) => Stays++;

        public IEnumerator<Wait> EveryTenth()
        {
            while (true)
            {
                yield return Wait.Seconds(0.1f);
                Resumed.Add(World.Time.Now);
            }
        }
    }

    /// <summary>A body moving at one unit a second (so its x counts physics steps of 0.02 s), resting in a solid box.</summary>
    static (HeadlessHost Host, Clocked Clock, SceneObject Mover) Make()
    {
        Clocked clock = null!;
        SceneObject mover = null!;
        var host = TestWorld.WithScene(s =>
        {
            mover = s.CreateObject("mover");
            mover.AddComponent<SphereCollider>().Radius = 0.1f;
            var body = mover.AddComponent<Body>();
            body.UseGravity = false;
            body.Velocity = Vector3.UnitX;
            clock = mover.AddComponent<Clocked>();
            var floor = s.CreateObject("floor");
            floor.AddComponent<BoxCollider>().Size = new Vector3(100, 1, 1);
        });
        clock.StartSequence(clock.EveryTenth());
        clock.Invoke("Tick", 0.25f, 0.25f);
        return (host, clock, mover);
    }

    static int PhysicsSteps(SceneObject mover) => (int)MathF.Round(mover.Node.Position.X / 0.02f);

    public static TheoryData<string, float[]> FramePatterns => new()
    {
        { "1/30 s", Enumerable.Repeat(1f / 30f, 30).ToArray() },
        { "uneven", new[] { 0.005f, 0.05f, 0.013f, 0.031f, 0.1f, 0.002f, 0.07f, 0.029f, 0.011f, 0.089f, 0.15f, 0f, 0.12f, 0.13f, 0.1f, 0.1f } },
    };

    [Theory]
    [MemberData(nameof(FramePatterns))]
    public void Waits_invokes_physics_steps_and_contacts_follow_game_time_whatever_the_frame_times(string name, float[] frames)
    {
        var (host, clock, mover) = Make();
        var expectedResumes = new List<double>();
        double waitStart = 0, tickStart = 0;
        int expectedTicks = 0;
        foreach (var dt in frames)
        {
            host.World.Step(dt);
            double now = host.World.Time.Now;
            // Each wait, and each wait of a repeating call, runs from the frame the last one ended in
            // and ends in the first frame at or after its length.
            if (now - waitStart + 1e-6 >= 0.1) { expectedResumes.Add(now); waitStart = now; }
            if (now - tickStart + 1e-6 >= 0.25) { expectedTicks++; tickStart = now; }
        }
        Assert.True(Math.Abs(host.World.Time.Now - 1.0) < 1e-4, name);

        Assert.Equal(expectedResumes, clock.Resumed);
        Assert.InRange(clock.Resumed.Count, 7, 10);
        Assert.Equal(expectedTicks, clock.Ticks);
        Assert.InRange(clock.Ticks, 3, 4);
        Assert.Equal(50, PhysicsSteps(mover)); // 1 s of 0.02 s steps: no frame here reaches the cap
        Assert.Equal(1, clock.Begins);         // one begin, then one stay in every later step
        Assert.Equal(49, clock.Stays);
    }

    [Fact]
    public void A_long_frame_runs_at_most_eight_physics_steps_and_drops_the_rest()
    {
        var (host, clock, mover) = Make();
        host.World.Step(1f);
        Assert.Equal(8, PhysicsSteps(mover));
        Assert.Equal(8, clock.Begins + clock.Stays); // every step reported its contact
        host.World.Step(0.02f);
        Assert.Equal(9, PhysicsSteps(mover)); // the dropped time is not caught up later
        // Game time itself is not capped: waits and invokes see the whole second.
        Assert.Single(clock.Resumed);
        Assert.Equal(1, clock.Ticks); // a repeating call runs once per frame at most, not four times
    }

    [Fact]
    public void With_scale_zero_game_time_stands_still_but_frames_go_on()
    {
        var (host, clock, mover) = Make();
        host.World.Step(0.05f);
        int steps = PhysicsSteps(mover);
        int contacts = clock.Begins + clock.Stays;
        var frames = new List<long>();
        IEnumerator<Wait> NextFrames()
        {
            while (true) { yield return Wait.NextFrame; frames.Add(host.World.Time.FrameCount); }
        }
        clock.StartSequence(NextFrames());

        host.World.Time.Scale = 0f;
        for (int i = 0; i < 30; i++) host.World.Step(0.05f);
        Assert.Equal(0.05, host.World.Time.Now, 6);
        Assert.Equal(0f, host.World.Time.Delta);
        Assert.Equal(steps, PhysicsSteps(mover)); // no physics steps, so no contacts either
        Assert.Equal(contacts, clock.Begins + clock.Stays);
        Assert.Empty(clock.Resumed);
        Assert.Equal(0, clock.Ticks);
        Assert.Equal(30, frames.Count); // a wait for the next frame still ends each frame

        host.World.Time.Scale = 1f;
        host.World.Step(0.05f);
        Assert.Single(clock.Resumed); // 0.1 s of game time since the wait began, paused frames not counted
        Assert.Equal(steps + 3, PhysicsSteps(mover)); // the 0.01 s left before the pause is kept
    }

    [Fact]
    public void Debug_lines_are_timed_by_their_own_worlds_clock()
    {
        var host = TestWorld.WithScene(_ => { });
        var debug = host.World.Debug;
        debug.Enabled = true;
        host.Step(30); // half a second in
        // Drawn outside any frame (no current world): it still lasts its tenth of a second from now.
        debug.DrawLine(Vector3.Zero, Vector3.UnitX, Color.White, duration: 0.1f);
        host.Step(3);
        Assert.Single(debug.Lines);
        host.Step(5);
        Assert.Empty(debug.Lines);
    }
}
