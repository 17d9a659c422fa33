using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pipewright.Engine;

namespace Pipewright.Bench.Physics;

/// <summary>
/// Nearest ray hit among N boxes, ours against Jitter2's own tree ray cast over the same boxes, in two
/// fields. "turned": boxes of random sizes and turns, one per 64 cubic units whatever N, so a ray meets
/// about the same number of boxes and the cost across sizes shows the broad phase alone; rays of
/// unlimited length from points inside the field in random directions. "grid": a board of 0.9-unit
/// boxes on a pitch-1 grid (rows of ⌈√N⌉), rays of 50 units from random points of the board's slab
/// (most inside a box, which Jitter2 reports as a hit at 0 and we look past), in random directions
/// mostly along the board. Each invocation casts the same 256 rays.
/// Jitter2's tree is optimised by its own sweeps first.
/// </summary>
[MemoryDiagnoser]
public class NearestRayBench
{
    const int Rays = 256;
    const float GridReach = 50f;

    [Params(100, 1_000, 10_000)]
    public int Boxes;

    [Params("turned", "grid")]
    public string Field = "turned";

    float _reach = float.PositiveInfinity;

    World _world = null!;
    Jitter2.World _jitter = null!;
    readonly Vector3[] _origins = new Vector3[Rays];
    readonly Vector3[] _directions = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(7);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        bool grid = Field == "grid";
        float half = 2f * MathF.Cbrt(Boxes);
        int side = (int)MathF.Ceiling(MathF.Sqrt(Boxes));
        Vector3 Point() => grid
            ? new(R(-0.5f, side - 0.5f), R(-0.5f, 0.5f), R(-0.5f, side - 0.5f))
            : new(R(-half, half), R(-half, half), R(-half, half));
        _reach = grid ? GridReach : float.PositiveInfinity;

        _world = new World();
        _jitter = new Jitter2.World();
        for (int i = 0; i < Boxes; i++)
        {
            var position = grid ? new Vector3(i % side, 0, i / side) : Point();
            var rotation = grid ? Quaternion.Identity : Quaternion.Normalize(new Quaternion(R(-1, 1), R(-1, 1), R(-1, 1), R(-1, 1)));
            var size = grid ? new Vector3(0.9f) : new Vector3(R(0.5f, 2), R(0.5f, 2), R(0.5f, 2));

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
            _directions[i] = Vector3.Normalize(grid ? new Vector3(R(-1, 1), R(-0.2f, 0.2f), R(-1, 1)) : new Vector3(R(-1, 1), R(-1, 1), R(-1, 1)));
        }

        // Both must see the same field: count the rays on which they agree about the nearest distance.
        int agree = 0, hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            bool ours = _world.Physics.Raycast(_origins[i], _directions[i], out var hit, _reach);
            bool theirs = JitterRay(i, out float lambda);
            if (ours) hits++;
            if (ours == theirs && (!ours || MathF.Abs(hit.Distance - lambda) < 1e-3f)) agree++;
        }
        Console.WriteLine($"// {Field}, {Boxes} boxes: {hits}/{Rays} rays hit, nearest hit agrees with Jitter2 on {agree}/{Rays} (the rest start inside a box, which only Jitter2 reports)");
    }

    [GlobalCleanup]
    public void Cleanup() => _jitter.Dispose();

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    bool JitterRay(int i, out float lambda) => float.IsPositiveInfinity(_reach)
        ? _jitter.DynamicTree.RayCast(ToJ(_origins[i]), ToJ(_directions[i]), null, null, out _, out _, out lambda)
        : _jitter.DynamicTree.RayCast(ToJ(_origins[i]), ToJ(_directions[i]), _reach, null, null, out _, out _, out lambda);

    [Benchmark(Baseline = true, OperationsPerInvoke = Rays)]
    public int Jitter2RayCast()
    {
        int hits = 0;
        for (int i = 0; i < Rays; i++)
            if (JitterRay(i, out _)) hits++;
        return hits;
    }

    [Benchmark(OperationsPerInvoke = Rays)]
    public int PipewrightRaycast()
    {
        int hits = 0;
        var physics = _world.Physics;
        for (int i = 0; i < Rays; i++)
            if (physics.Raycast(_origins[i], _directions[i], out _, _reach)) hits++;
        return hits;
    }
}
