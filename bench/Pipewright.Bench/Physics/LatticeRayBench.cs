using System.Numerics;
using BenchmarkDotNet.Attributes;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pipewright.Engine;

namespace Pipewright.Bench.Physics;

/// <summary>
/// Nearest ray hit on a lattice of boxes, ours against Jitter2's tree: boxes of 0.9 units on a pitch-1
/// lattice in cube and flat layouts; 256 rays of length 50 from random points outside every box within
/// 2.5 units of the lattice's bounds, in directions drawn uniformly in the unit ball (then normalised),
/// cast through the public <see cref="Engine.Physics.Raycast(Vector3, Vector3, out RayHit, float, int)"/>.
/// Jitter2's tree is optimised first with <c>Optimize(sweeps: 8, chance: 0.5, incremental: false)</c>.
/// Placement "built": each box is created in its place. "moved": the boxes are created at the origin, the
/// tree sees them there, and then each is moved to its place, as a level's pieces are placed after they
/// are made. Every ray starts outside every box, so both must agree on every nearest distance: the setup
/// checks it.
/// </summary>
[MemoryDiagnoser]
public class LatticeRayBench
{
    const int Rays = 256;
    const float Reach = 50f;
    const float BoxSize = 0.9f;
    const float Around = 2.5f;

    [Params("5x5x4", "10x10x10", "25x20x20", "10x10x1", "40x25x1", "100x100x1")]
    public string Layout = "5x5x4";

    [Params("built", "moved")]
    public string Placement = "built";

    World _world = null!;
    Jitter2.World _jitter = null!;
    readonly Vector3[] _origins = new Vector3[Rays];
    readonly Vector3[] _directions = new Vector3[Rays];

    [GlobalSetup]
    public void Setup()
    {
        var size = Layout.Split('x').Select(int.Parse).ToArray();
        int nx = size[0], ny = size[1], nz = size[2];
        bool moved = Placement == "moved";
        var random = new Random(11);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);

        _world = new World();
        _jitter = new Jitter2.World();
        var boxes = new List<(SceneObject Object, Vector3 Place)>();
        for (int x = 0; x < nx; x++)
        for (int y = 0; y < ny; y++)
        for (int z = 0; z < nz; z++)
        {
            var place = new Vector3(x, y, z);
            var o = _world.CreateObject($"box{x}_{y}_{z}");
            if (!moved) o.Node.Position = place;
            o.AddComponent<BoxCollider>().Size = new Vector3(BoxSize);
            boxes.Add((o, place));

            var body = _jitter.CreateRigidBody();
            body.AddShape(new BoxShape(BoxSize, BoxSize, BoxSize));
            body.Position = new JVector(place.X, place.Y, place.Z);
            body.MotionType = MotionType.Static;
        }
        if (moved)
        {
            _world.Physics.Raycast(new Vector3(-10, 0, 0), Vector3.UnitX, out _);
            foreach (var (o, place) in boxes) o.Node.Position = place;
        }
        _jitter.Step(1f / 60f, false);
        _jitter.DynamicTree.Optimize(sweeps: 8, chance: 0.5f, incremental: false);

        float half = BoxSize / 2;
        var min = new Vector3(-half - Around);
        var max = new Vector3(nx - 1, ny - 1, nz - 1) + new Vector3(half + Around);
        for (int i = 0; i < Rays; i++)
        {
            Vector3 p;
            do p = new Vector3(R(min.X, max.X), R(min.Y, max.Y), R(min.Z, max.Z));
            while (InsideABox(p, nx, ny, nz));
            Vector3 d;
            do d = new Vector3(R(-1, 1), R(-1, 1), R(-1, 1));
            while (d.LengthSquared() > 1f || d.LengthSquared() < 1e-6f);
            _origins[i] = p;
            _directions[i] = Vector3.Normalize(d);
        }

        int agree = 0, hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            bool ours = _world.Physics.Raycast(_origins[i], _directions[i], out var hit, Reach);
            bool theirs = JitterRay(i, out float lambda);
            if (ours) hits++;
            if (ours == theirs && (!ours || MathF.Abs(hit.Distance - lambda) < 1e-3f)) agree++;
        }
        Console.WriteLine($"// lattice {Layout} {Placement}: {hits}/{Rays} rays hit, nearest hit agrees with Jitter2 on {agree}/{Rays}");
        if (agree != Rays) throw new InvalidOperationException($"lattice {Layout}: the two disagree on {Rays - agree} rays");
    }

    static bool InsideABox(Vector3 p, int nx, int ny, int nz)
    {
        // Only the box at the nearest lattice point can hold p.
        var c = new Vector3(MathF.Round(p.X), MathF.Round(p.Y), MathF.Round(p.Z));
        if (c.X < 0 || c.Y < 0 || c.Z < 0 || c.X > nx - 1 || c.Y > ny - 1 || c.Z > nz - 1) return false;
        var d = Vector3.Abs(p - c);
        float h = BoxSize / 2;
        return d.X <= h && d.Y <= h && d.Z <= h;
    }

    [GlobalCleanup]
    public void Cleanup() => _jitter.Dispose();

    static JVector ToJ(Vector3 v) => new(v.X, v.Y, v.Z);

    bool JitterRay(int i, out float lambda) =>
        _jitter.DynamicTree.RayCast(ToJ(_origins[i]), ToJ(_directions[i]), Reach, null, null, out _, out _, out lambda);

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
            if (physics.Raycast(_origins[i], _directions[i], out _, Reach)) hits++;
        return hits;
    }
}
