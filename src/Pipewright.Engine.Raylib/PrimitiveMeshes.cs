using System.Numerics;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The unit shapes of <see cref="Primitive"/>, built once. All are centred on the origin and one unit
/// across, so a renderer's <see cref="MeshRenderer.Size"/> is the size it draws at: box 1×1×1; sphere of
/// diameter 1; cylinder of diameter 1 and height 1 along +Y; cone of diameter 1 and height 1 with its tip
/// at +Y; quad 1×1 in the XY plane facing −Z; torus lying in the XZ plane with an outer diameter of 1;
/// plane 1×1 in the XZ plane facing +Y, of <see cref="PlaneCells"/> × <see cref="PlaneCells"/> quads.
/// The capsule alone is two units tall (diameter 1), since one that fitted the unit cube would be a sphere.
/// <para>
/// The round shapes (sphere, capsule, cylinder, cone, torus) come in <see cref="DetailLevels"/> levels of
/// detail, from 6 to 24 segments around; the window picks for each draw the coarsest whose outline stays
/// within <see cref="OutlineTolerance"/> pixels of the true curve at the size it has on screen
/// (<see cref="DetailFor"/>), so a small rock costs a few dozen triangles, a near one all of them, and a
/// bigger window draws more of them for the same look. The flat shapes have one level.
/// </para>
/// </summary>
public static class PrimitiveMeshes
{
    /// <summary>Segments around a round shape at each level of detail, coarsest first.</summary>
    static readonly int[] SegmentsAt = { 6, 8, 12, 16, 24 };

    /// <summary>How many levels of detail a round shape has; the last is the finest.</summary>
    public static int DetailLevels => SegmentsAt.Length;

    /// <summary>
    /// How far, in pixels, a round shape's outline may fall inside the true circle: the sagitta of one
    /// segment's chord. Under a pixel no edge moves by a whole pixel; side by side with the finest level
    /// the rocks, clouds and pipes of the levels look the same, outlines and per-vertex shading alike.
    /// </summary>
    public const float OutlineTolerance = 0.75f;

    /// <summary>
    /// Quads along each side of the plane: a bent ground 30 units across keeps a smooth crest at this,
    /// and the software rasteriser pays for every small triangle (48 cost a level 0.3 ms a frame more).
    /// </summary>
    public const int PlaneCells = 32;

    static readonly Dictionary<(Primitive, int), TriangleMesh> _cache = new();

    /// <summary>The shape at its finest.</summary>
    public static TriangleMesh Get(Primitive shape) => Get(shape, DetailLevels - 1);

    /// <summary>The shape at level of <paramref name="detail"/> (0 the coarsest); a flat shape is the same at every level.</summary>
    public static TriangleMesh Get(Primitive shape, int detail)
    {
        detail = IsRound(shape) ? Math.Clamp(detail, 0, DetailLevels - 1) : DetailLevels - 1;
        lock (_cache)
        {
            if (!_cache.TryGetValue((shape, detail), out var mesh)) _cache[(shape, detail)] = mesh = Build(shape, SegmentsAt[detail]);
            return mesh;
        }
    }

    /// <summary>
    /// Builds every shape at every level of detail now, on any thread: a program calls it on a worker while
    /// its window opens, so the first frame only uploads what it draws.
    /// </summary>
    public static void BuildAll()
    {
        foreach (var shape in Enum.GetValues<Primitive>())
        {
            if (shape == Primitive.Mesh) continue;
            if (!IsRound(shape)) { Get(shape); continue; }
            for (int detail = 0; detail < DetailLevels; detail++) Get(shape, detail);
        }
    }

    /// <summary>The radius of a sphere about the origin that holds the unit shape (1 for a built mesh, which has no fixed size).</summary>
    public static float BoundingRadius(Primitive shape) => shape switch
    {
        Primitive.Box => 0.8661f,
        Primitive.Sphere => 0.5001f,
        Primitive.Capsule => 1.0001f,
        Primitive.Torus => 0.5224f,
        Primitive.Cylinder or Primitive.Cone or Primitive.Quad or Primitive.Plane => 0.7072f,
        _ => 1f,
    };

    /// <summary>Whether <paramref name="shape"/> has levels of detail.</summary>
    public static bool IsRound(Primitive shape) => shape is Primitive.Sphere or Primitive.Capsule or Primitive.Cylinder or Primitive.Cone or Primitive.Torus;

    /// <summary>
    /// The coarsest level whose outline keeps within <see cref="OutlineTolerance"/> of a circle of
    /// <paramref name="radiusPixels"/> on screen: n segments fall short of it by r (1 − cos(π / n)).
    /// </summary>
    public static int DetailFor(float radiusPixels)
    {
        for (int level = 0; level < SegmentsAt.Length - 1; level++)
            if (radiusPixels * (1f - MathF.Cos(MathF.PI / SegmentsAt[level])) <= OutlineTolerance) return level;
        return SegmentsAt.Length - 1;
    }

    static TriangleMesh Build(Primitive shape, int segments) => shape switch
    {
        Primitive.Box => Box(),
        Primitive.Sphere => Lathe(Profile.Sphere(0.5f, 0f, RingsFor(segments)), segments),
        Primitive.Cylinder => Cylinder(segments),
        Primitive.Capsule => Lathe(Profile.Sphere(0.5f, 0.5f, RingsFor(segments)), segments),
        Primitive.Cone => Cone(segments),
        Primitive.Quad => Quad(),
        Primitive.Torus => Torus(0.35f, 0.15f, segments),
        Primitive.Plane => Plane(PlaneCells),
        _ => throw new ArgumentOutOfRangeException(nameof(shape), shape, "A built mesh has no primitive form."),
    };

    // Half as many rings from pole to pole as segments around, and an even number, so the equator is a row.
    static int RingsFor(int segments) => Math.Max(4, (segments / 2 + 1) & ~1);

    /// <summary>A built mesh with a flat normal per triangle (vertices are split so each face keeps its own).</summary>
    public static TriangleMesh FromMesh(Mesh mesh)
    {
        int n = mesh.Indices.Length - mesh.Indices.Length % 3;
        var positions = new Vector3[n];
        var normals = new Vector3[n];
        var colors = mesh.Colors != null ? new Color[n] : null;
        var indices = new int[n];
        for (int i = 0; i < n; i += 3)
        {
            var a = mesh.Vertices[mesh.Indices[i]];
            var b = mesh.Vertices[mesh.Indices[i + 1]];
            var c = mesh.Vertices[mesh.Indices[i + 2]];
            var normal = Vector3.Cross(b - a, c - a);
            normal = normal.LengthSquared() > 1e-12f ? Vector3.Normalize(normal) : Vector3.UnitY;
            for (int k = 0; k < 3; k++)
            {
                int v = mesh.Indices[i + k];
                positions[i + k] = mesh.Vertices[v];
                normals[i + k] = normal;
                indices[i + k] = i + k;
                if (colors != null) colors[i + k] = v < mesh.Colors!.Length ? mesh.Colors[v] : Color.White;
            }
        }
        return new TriangleMesh { Positions = positions, Normals = normals, Indices = indices, Colors = colors };
    }

    static TriangleMesh Box()
    {
        var p = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        Vector3[] axes = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (var n in axes)
        {
            var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            var v = Vector3.Cross(n, u);
            int start = p.Count;
            foreach (var (su, sv) in new[] { (-1f, -1f), (1f, -1f), (1f, 1f), (-1f, 1f) })
            {
                p.Add((n + u * su + v * sv) * 0.5f);
                nrm.Add(n);
            }
            idx.AddRange(new[] { start, start + 1, start + 2, start, start + 2, start + 3 });
        }
        return new TriangleMesh { Positions = p.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    static TriangleMesh Plane(int cells)
    {
        int side = cells + 1;
        var positions = new Vector3[side * side];
        var normals = new Vector3[positions.Length];
        for (int i = 0; i < side; i++)
            for (int k = 0; k < side; k++)
            {
                positions[i * side + k] = new Vector3(i / (float)cells - 0.5f, 0f, k / (float)cells - 0.5f);
                normals[i * side + k] = Vector3.UnitY;
            }
        var indices = new int[cells * cells * 6];
        int n = 0;
        for (int i = 0; i < cells; i++)
            for (int k = 0; k < cells; k++)
            {
                int a = i * side + k, b = a + 1, c = a + side, d = c + 1;
                indices[n++] = a; indices[n++] = b; indices[n++] = c;
                indices[n++] = c; indices[n++] = b; indices[n++] = d;
            }
        return new TriangleMesh { Positions = positions, Normals = normals, Indices = indices };
    }

    static TriangleMesh Quad() => new()
    {
        Positions = new[] { new Vector3(-0.5f, -0.5f, 0), new Vector3(0.5f, -0.5f, 0), new Vector3(0.5f, 0.5f, 0), new Vector3(-0.5f, 0.5f, 0) },
        Normals = new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        Indices = new[] { 0, 1, 2, 0, 2, 3 },
        TexCoords = new[] { new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), new Vector2(0, 0) },
    };

    /// <summary>A profile (radius, height, normal in the radial plane) turned about +Y.</summary>
    readonly record struct Profile(float[] Radius, float[] Height, Vector2[] Normal)
    {
        /// <summary>A sphere of <paramref name="radius"/> split at the equator by a straight part of half-length <paramref name="halfStraight"/>.</summary>
        public static Profile Sphere(float radius, float halfStraight, int rings)
        {
            var r = new List<float>();
            var h = new List<float>();
            var n = new List<Vector2>();
            for (int half = 0; half < 2; half++)
            {
                for (int i = 0; i <= rings / 2; i++)
                {
                    if (half == 1 && i == 0 && halfStraight == 0f) continue; // a sphere's equator is one row
                    float a = half == 0 ? -MathF.PI / 2 + MathF.PI * i / rings : MathF.PI * i / rings;
                    float offset = half == 0 ? -halfStraight : halfStraight;
                    r.Add(MathF.Cos(a) * radius);
                    h.Add(MathF.Sin(a) * radius + offset);
                    n.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)));
                }
            }
            return new Profile(r.ToArray(), h.ToArray(), n.ToArray());
        }
    }

    static TriangleMesh Lathe(Profile profile, int segments)
    {
        int rows = profile.Radius.Length;
        var p = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        for (int i = 0; i < rows; i++)
        {
            for (int s = 0; s <= segments; s++)
            {
                float a = MathF.Tau * s / segments;
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                p.Add(dir * profile.Radius[i] + Vector3.UnitY * profile.Height[i]);
                var n = dir * profile.Normal[i].X + Vector3.UnitY * profile.Normal[i].Y;
                nrm.Add(n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY);
            }
        }
        int stride = segments + 1;
        for (int i = 0; i < rows - 1; i++)
            for (int s = 0; s < segments; s++)
            {
                int a = i * stride + s, b = a + 1, c = a + stride, d = c + 1;
                // A row of radius 0 is a pole (or a cone's tip): of each quad there, one triangle has area.
                if (MathF.Abs(profile.Radius[i]) > 1e-6f) idx.AddRange(new[] { a, c, b });
                if (MathF.Abs(profile.Radius[i + 1]) > 1e-6f) idx.AddRange(new[] { b, c, d });
            }
        return new TriangleMesh { Positions = p.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    static TriangleMesh Cylinder(int segments)
    {
        var side = Lathe(new Profile(new[] { 0.5f, 0.5f }, new[] { -0.5f, 0.5f }, new[] { Vector2.UnitX, Vector2.UnitX }), segments);
        return Merge(side, Disc(0.5f, Vector3.UnitY, segments), Disc(-0.5f, -Vector3.UnitY, segments));
    }

    static TriangleMesh Cone(int segments)
    {
        // The side normal leans up by the slope: the cone is 1 across and 1 tall.
        var n = Vector2.Normalize(new Vector2(1f, 0.5f));
        var side = Lathe(new Profile(new[] { 0.5f, 0f }, new[] { -0.5f, 0.5f }, new[] { n, n }), segments);
        return Merge(side, Disc(-0.5f, -Vector3.UnitY, segments));
    }

    static TriangleMesh Disc(float height, Vector3 normal, int segments)
    {
        var p = new List<Vector3> { new(0, height, 0) };
        var nrm = new List<Vector3> { normal };
        var idx = new List<int>();
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            p.Add(new Vector3(MathF.Cos(a) * 0.5f, height, MathF.Sin(a) * 0.5f));
            nrm.Add(normal);
            if (s > 0) idx.AddRange(new[] { 0, s, s + 1 });
        }
        return new TriangleMesh { Positions = p.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    static TriangleMesh Torus(float major, float minor, int segments)
    {
        var p = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        int tube = Math.Max(4, (segments / 2 + 3) & ~3); // a multiple of four, so the tube reaches its top, bottom and rims
        for (int s = 0; s <= segments; s++)
        {
            float a = MathF.Tau * s / segments;
            var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            for (int t = 0; t <= tube; t++)
            {
                float b = MathF.Tau * t / tube;
                var n = dir * MathF.Cos(b) + Vector3.UnitY * MathF.Sin(b);
                p.Add(dir * major + n * minor);
                nrm.Add(n);
            }
        }
        int stride = tube + 1;
        for (int s = 0; s < segments; s++)
            for (int t = 0; t < tube; t++)
            {
                int a = s * stride + t, b = a + 1, c = a + stride, d = c + 1;
                idx.AddRange(new[] { a, b, c, b, d, c });
            }
        return new TriangleMesh { Positions = p.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }

    static TriangleMesh Merge(params TriangleMesh[] parts)
    {
        var p = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        foreach (var part in parts)
        {
            int start = p.Count;
            p.AddRange(part.Positions);
            nrm.AddRange(part.Normals);
            idx.AddRange(part.Indices.Select(i => i + start));
        }
        return new TriangleMesh { Positions = p.ToArray(), Normals = nrm.ToArray(), Indices = idx.ToArray() };
    }
}
