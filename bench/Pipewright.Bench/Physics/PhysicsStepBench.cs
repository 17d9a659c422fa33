using System.Numerics;
using BenchmarkDotNet.Attributes;
using Pipewright.Engine;

namespace Pipewright.Bench.Physics;

/// <summary>
/// One fixed physics step with 100 moving bodies (spheres) among N static boxes: bodies move, every
/// proxy is checked for edits, moved proxies are refitted, and contacts are found through the tree and
/// reported. The bodies swing back and forth so the scene stays the same from run to run.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBench
{
    [Params(1_000, 10_000)]
    public int Boxes;

    World _world = null!;
    readonly List<Body> _bodies = new();
    int _steps;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(11);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        float half = 2f * MathF.Cbrt(Boxes);
        Vector3 Point() => new(R(-half, half), R(-half, half), R(-half, half));
        _world = new World();
        for (int i = 0; i < Boxes; i++)
        {
            var o = _world.CreateObject($"box{i}");
            o.Node.Position = Point();
            o.Node.Rotation = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var box = o.AddComponent<BoxCollider>();
            box.Size = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));
            box.IsTrigger = i % 2 == 0;
        }
        for (int i = 0; i < 100; i++)
        {
            var o = _world.CreateObject($"body{i}");
            o.Node.Position = Point();
            o.AddComponent<SphereCollider>().Radius = 0.5f;
            var body = o.AddComponent<Body>();
            body.UseGravity = false;
            body.Velocity = Vector3.Normalize(Point()) * 5f;
            _bodies.Add(body);
        }
        for (int i = 0; i < 100; i++) Step();
    }

    [Benchmark]
    public void Step()
    {
        if (++_steps % 50 == 0)
            foreach (var b in _bodies) b.Velocity = -b.Velocity;
        _world.Physics.Step(0.02f);
    }
}
