using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Objects;

/// <summary>What runs every frame allocates nothing once warm (the allocation counter of this thread, not timing).</summary>
public class AllocationTests
{
    sealed class Idle : Component
    {
        public int Frames;
        protected internal override void OnFrame() => Frames++;
    }

    sealed class Ticking : Component
    {
        protected internal override void OnAfterFrame() { }
        public IEnumerator<Wait> Loop()
        {
            while (true) yield return Wait.Seconds(0.05f);
        }
    }

    [Fact]
    public void A_warm_frame_with_steps_sequences_physics_and_ray_casts_allocates_nothing()
    {
        var host = TestWorld.WithScene(s =>
        {
            for (int i = 0; i < 200; i++)
            {
                var o = s.CreateObject($"o{i}");
                o.AddComponent<Idle>();
                o.Node.Position = new Vector3(i % 20, 0, i / 20);
                o.AddComponent<BoxCollider>().Size = new Vector3(0.9f);
                if (i % 10 == 0) o.AddComponent<Ticking>();
            }
            // A body resting against two boxes: a contact stays every physics step. (A body that keeps
            // meeting new boxes may still grow the contact tables now and then, as any pool grows.)
            var resting = s.CreateObject("resting");
            resting.Node.Position = new Vector3(0.5f, 0, 0);
            resting.AddComponent<SphereCollider>().Radius = 0.3f;
            resting.AddComponent<Body>().UseGravity = false;
        });
        var world = host.World;
        foreach (var t in world.FindAll<Ticking>()) t.StartSequence(t.Loop());
        host.Step(30); // first frames done, tree built, lists grown
        var origin = new Vector3(10f, 0, -5);
        world.Physics.Raycast(origin, Vector3.UnitZ, out _, 50f);

        long before = GC.GetAllocatedBytesForCurrentThread();
        int hits = 0;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            if (world.Physics.Raycast(origin, Vector3.Normalize(new Vector3(0.001f * i, 0, 1)), out _, 50f)) hits++;
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(20, hits);
        Assert.Equal(2, world.Physics.TouchingPairCount);
        Assert.Equal(0, allocated);
        Assert.Equal(50, world.FindFirst<Idle>()!.Frames);
    }
}
