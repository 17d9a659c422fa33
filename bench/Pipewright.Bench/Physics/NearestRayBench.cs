using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pipewright.Engine;

namespace Pipewright.Bench.Physics;

/// <summary>
/// Nearest ray hit among N turned boxes, ours against Jitter2's own tree ray cast over the same boxes.
/// The field keeps one box per 64 cubic units whatever N, so a ray meets about the same number of boxes
/// and the cost across sizes shows the broad phase alone. Each invocation casts the same 256 rays, from
/// points inside the field in random directions. Jitter2's tree is optimised by its own sweeps first.
/// </summary>
[MemoryDiagnoser]
public class NearestRayBench
{
    const int Rays = 256;

    [Params(100, 1_000, 10_000)]
    public int Boxes;

    World _world = null!;
    Jitter2.World _jitter = null!;
    readonly Vector3[] _origins = new Vector3[Rays];
    readonly Vector3[] _directions = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        float half = 2f * MathF.Cbrt(Boxes);
        Vector3 Point() => new(R(-half, half), R(-half, half), R(-half, half));

        _world = new World();
        _jitter = new Jitter2.World();
        for (int i = 0; i < Boxes; i++)
        {
            var position = Point();
            var rotation = Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var size = new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));

            var o = _world.CreateObject($"box{i}");
            o.Node.Position = position;
            o.Node.Rotation = rotation;
            o.AddComponent<BoxCollider>().Size = size;

            var body = _jitter.CreateRigidBody();
            body.AddShape(new BoxShape(size.X, size.Y, size.Z));
            body.Position = new JVector(position.X, position.Y, position.Z);
            body.Orientation = new JQuaternion(rotation.X, rotation.Y, rotation.Z, rotation.W);
            body.MotionType = MotionType.Static;
        }
        _jitter.Step(1f / 60f, false);
        // Give Jitter2 its best tree: every proxy reinserted in random order, then further random sweeps.
        _jitter.DynamicTree.Optimize(sweeps: 8, chance: 0.5f, incremental: false);
        for (int i = 0; i < Rays; i++)
        {
            _origins[i] = Point();
            _directions[i] = Vector3.Normalize(new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
        }

        // Both must see the same field: count the rays on which they agree about the nearest distance.
        int agree = 0, hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            bool ours = _world.Physics.Raycast(_origins[i], _directions[i], out var hit);
            bool theirs = _jitter.DynamicTree.RayCast(ToJ(_origins[i]), ToJ(_directions[i]), null, null, out _, out _, out float lambda);
            if (ours) hits++;
            if (ours == theirs && (!ours || MathF.Abs(hit.Distance - lambda) < 1e-3f)) agree++;
        }
        Console.WriteLine($"// {Boxes} boxes: {hits}/{Rays} rays hit, nearest hit agrees with Jitter2 on {agree}/{Rays} (the rest start inside a box, which only Jitter2 reports)");
    }

    [GlobalCleanup]
    public void Cleanup() => _jitter.Dispose();

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int Jitter2RayCast()
    {
        int hits = 0;
        var tree = _jitter.DynamicTree;
        for (int i = 0; i < Rays; i++)
            if (tree.RayCast(ToJ(_origins[i]), ToJ(_directions[i]), null, null, out _, out _, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int PipewrightRaycast()
    {
        int hits = 0;
        var physics = _world.Physics;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(_origins[i], _directions[i], out _)) hits++;
        return hits;
    }
}
