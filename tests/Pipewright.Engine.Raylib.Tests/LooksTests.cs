/*
 * Checks drawing logic by calling it directly and comparing plain values, with no window involved.
 * The colour tests build a small world, set material and property block values on a renderer and
 * compare what Looks.Resolve returns. The mesh tests read positions, normals and indices from
 * PrimitiveMeshes and check size, winding and level of detail; two of them take their rows from
 * methods that pair shapes with detail levels. The last test covers the limits on frame time.
 * Tests share no mutable state of their own: each colour case builds its own world.
 */
using System.Numerics;
using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

public sealed class LooksTests
{
    /// <summary>
    /// The base colour is mid grey, so a change in either direction shows. The material callback
    /// runs before the material is assigned, the block callback afterwards on the renderer's own
    /// block, so a case can set the same property in both and see which wins.
    /// </summary>
    static MeshRenderer Renderer(Action<Material>? material = null, Action<PropertyBlock>? block = null)
    {
        var world = new World();
        var r = world.CreateObject("o").AddComponent<MeshRenderer>();
        var m = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
        material?.Invoke(m);
        r.SharedMaterial = m;
        block?.Invoke(r.PropertyBlock);
        return r;
    }

    /// <summary>
    /// The expected colours follow from grey 0.5. Blicker scales brightness by twice its value: 0.5
    /// gives a factor of 1, and 0.1 gives 0.5 × 0.2 = 0.1. The selection colour is mixed in by its
    /// alpha: white at 0.5 gives 0.5 × 0.5 + 1 × 0.5 = 0.75, while alpha 0 leaves the grey alone.
    /// </summary>
    public static TheoryData<string, MeshRenderer, Color> Cases => new()
    {
        { "material colour", Renderer(), new Color(0.5f, 0.5f, 0.5f) },
        { "block colour wins over material", Renderer(block: b => b.SetColor("_Color", Color.Red)), Color.Red },
        { "alpha multiplies opacity", Renderer(m => m.SetFloat("_Alpha", 1f), b => b.SetFloat("_Alpha", 0.2f)), new Color(0.5f, 0.5f, 0.5f, 0.2f) },
        { "blicker at rest leaves brightness", Renderer(block: b => b.SetFloat("_ColorBlicker", 0.5f)), new Color(0.5f, 0.5f, 0.5f) },
        { "blicker dims", Renderer(block: b => b.SetFloat("_ColorBlicker", 0.1f)), new Color(0.1f, 0.1f, 0.1f) },
        { "opaque selection colour replaces", Renderer(block: b => b.SetColor("_SelectionColor", Color.Green)), new Color(0, 1, 0) },
        { "clear selection colour shows nothing", Renderer(m => m.SetColor("_SelectionColor", Color.Green.WithAlpha(0))), new Color(0.5f, 0.5f, 0.5f) },
        { "half selection colour blends", Renderer(m => m.SetColor("_SelectionColor", new Color(1, 1, 1, 0.5f))), new Color(0.75f, 0.75f, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Properties_resolve_to_the_drawn_colour(string name, MeshRenderer renderer, Color expected)
    {
        var c = Looks.Resolve(renderer, Color.White);
        // All four channels are compared as one vector, so a wrong opacity fails just as a wrong
        // colour does. The small distance allows for float rounding.
        Assert.True(Vector4.Distance(c.ToVector4(), expected.ToVector4()) < 1e-4f, $"{name}: {c}");
    }

    /// <summary>A body renderer with a part on a child object (between them an object without a renderer).</summary>
    static (MeshRenderer Body, MeshRenderer Part) Group(bool inherit)
    {
        var world = new World();
        var body = world.CreateObject("body").AddComponent<MeshRenderer>();
        body.SharedMaterial = new Material { Color = new Color(0.5f, 0.5f, 0.5f) };
        // Inheritance has to climb past this object, which has no renderer and so no block of its
        // own.
        var between = world.CreateObject("between", body.Object);
        var part = world.CreateObject("part", between).AddComponent<MeshRenderer>();
        part.SharedMaterial = new Material { Color = Color.Red };
        if (inherit) part.SharedMaterial.SetFloat("_InheritBlock", 1);
        return (body, part);
    }

    [Fact]
    public void A_part_that_inherits_takes_the_blocks_above_it_under_its_own()
    {
        var (body, part) = Group(inherit: true);
        body.PropertyBlock.SetFloat("_Alpha", 0.2f);
        // If this value won, the part would be drawn at half brightness (2 × 0.25). The part's own
        // 0.5 is the resting value, which is why full red is expected below.
        body.PropertyBlock.SetFloat("_ColorBlicker", 0.25f);
        part.PropertyBlock.SetFloat("_ColorBlicker", 0.5f);
        // The body's fade reaches the part; the part's own blicker wins over the body's; its material colour stays.
        Assert.Equal(new Color(1, 0, 0, 0.2f), Looks.Resolve(part, Color.White));

        // Without _InheritBlock on the part's material the body's fade must stop at the body, so
        // the part stays fully opaque.
        var (plainBody, plainPart) = Group(inherit: false);
        plainBody.PropertyBlock.SetFloat("_Alpha", 0.2f);
        Assert.Equal(Color.Red, Looks.Resolve(plainPart, Color.White));
    }

    /// <summary>
    /// Half extents of each shape at scale one. The capsule is two units tall, the torus is as
    /// thick as its tube, and the plane has no height at all.
    /// </summary>
    [Theory]
    [InlineData(Primitive.Box, 0.5f, 0.5f)]
    [InlineData(Primitive.Sphere, 0.5f, 0.5f)]
    [InlineData(Primitive.Cylinder, 0.5f, 0.5f)]
    [InlineData(Primitive.Capsule, 0.5f, 1f)]
    [InlineData(Primitive.Cone, 0.5f, 0.5f)]
    [InlineData(Primitive.Torus, 0.5f, 0.15f)]
    [InlineData(Primitive.Quad, 0.5f, 0.5f)]
    [InlineData(Primitive.Plane, 0.5f, 0f)]
    public void Primitives_are_centred_and_one_unit_across(Primitive shape, float halfAcross, float halfHeight)
    {
        var mesh = PrimitiveMeshes.Get(shape);
        // Finds the lowest X, Y and Z separately, so the result is a corner of the bounding box
        // and need not be a vertex. Aggregate without a seed throws on an empty mesh, which also
        // fails the test.
        var min = mesh.Positions.Aggregate(Vector3.Min);
        var max = mesh.Positions.Aggregate(Vector3.Max);
        Assert.Equal(halfAcross, max.X, 3);
        Assert.Equal(-halfAcross, min.X, 3);
        Assert.Equal(halfHeight, max.Y, 3);
        Assert.Equal(-halfHeight, min.Y, 3);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.Positions.Length - 1));
    }

    public static TheoryData<Primitive, int> RoundShapesAtEveryDetail()
    {
        var data = new TheoryData<Primitive, int>();
        // Detail levels run from 0, the coarsest, up to DetailLevels - 1.
        foreach (var shape in new[] { Primitive.Sphere, Primitive.Capsule, Primitive.Cylinder, Primitive.Cone, Primitive.Torus })
            for (int level = 0; level < PrimitiveMeshes.DetailLevels; level++) data.Add(shape, level);
        return data;
    }

    [Theory, MemberData(nameof(RoundShapesAtEveryDetail))]
    public void Round_shapes_keep_their_size_at_every_detail_and_draw_no_empty_triangles(Primitive shape, int detail)
    {
        var mesh = PrimitiveMeshes.Get(shape, detail);
        // The mesh fetched without a detail argument is the reference size, so switching detail
        // does not make a shape visibly grow or shrink.
        var fine = PrimitiveMeshes.Get(shape);
        Assert.Equal(fine.Positions.Aggregate(Vector3.Max).X, mesh.Positions.Aggregate(Vector3.Max).X, 3);
        Assert.Equal(fine.Positions.Aggregate(Vector3.Max).Y, mesh.Positions.Aggregate(Vector3.Max).Y, 3);
        Assert.Equal(fine.Positions.Aggregate(Vector3.Min).Y, mesh.Positions.Aggregate(Vector3.Min).Y, 3);
        Assert.All(mesh.Normals, n => Assert.Equal(1f, n.Length(), 3));
        Assert.All(mesh.Positions, p => Assert.True(p.Length() <= PrimitiveMeshes.BoundingRadius(shape), $"{p} lies outside the bounding sphere"));
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            var (a, b, c) = (mesh.Positions[mesh.Indices[i]], mesh.Positions[mesh.Indices[i + 1]], mesh.Positions[mesh.Indices[i + 2]]);
            // The cross product's length is twice the triangle's area. It drops to zero where two
            // corners coincide, as can happen at a sphere's pole or a cone's tip.
            Assert.True(Vector3.Cross(b - a, c - a).Length() > 1e-7f, $"triangle {i / 3} has no area");
        }
        if (detail > 0) Assert.True(mesh.Indices.Length > PrimitiveMeshes.Get(shape, detail - 1).Indices.Length);
    }

    public static TheoryData<Primitive, int> ClosedShapesAtEveryDetail()
    {
        var data = new TheoryData<Primitive, int>();
        // Takes the shapes from IsClosed instead of a fixed list, so a shape newly reported as
        // closed is tested as well.
        foreach (var shape in Enum.GetValues<Primitive>().Where(PrimitiveMeshes.IsClosed))
            for (int level = 0; level < PrimitiveMeshes.DetailLevels; level++) data.Add(shape, level);
        return data;
    }

    [Theory, MemberData(nameof(ClosedShapesAtEveryDetail))]
    public void Every_triangle_of_a_closed_shape_is_wound_to_face_outwards(Primitive shape, int detail)
    {
        // Back faces of closed shapes are culled by their winding: one triangle wound inwards is a hole.
        var mesh = PrimitiveMeshes.Get(shape, detail);
        for (int i = 0; i < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            // With corners a, b, c this points to the side from which they run counter-clockwise:
            // edges along +X and +Y give +Z.
            var facing = Vector3.Cross(mesh.Positions[b] - mesh.Positions[a], mesh.Positions[c] - mesh.Positions[a]);
            // The vertex normals stand for the outward direction. Only the sign of the dot product
            // matters, so the sum is not normalised.
            var outwards = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[c];
            Assert.True(Vector3.Dot(facing, outwards) > 0, $"{shape} at detail {detail}: triangle {i / 3} faces inwards");
        }
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(2f)]
    [InlineData(6f)]
    [InlineData(12f)]
    [InlineData(20f)]
    [InlineData(40f)]
    [InlineData(400f)]
    public void A_round_shape_gets_the_coarsest_detail_whose_outline_keeps_within_the_tolerance(float radiusPixels)
    {
        // The outline of n segments falls short of the circle by r (1 - cos(pi / n)); count n from the meshes.
        float Shortfall(int level)
        {
            // Keeps the top rim of the cylinder: Y near 0.5, and far enough from the axis to drop
            // a cap centre. Rounding and Distinct merge vertices that share a place but differ in
            // normal, so the count is the number of segments.
            var ring = PrimitiveMeshes.Get(Primitive.Cylinder, level).Positions.Where(p => p.Y > 0.49f && new Vector2(p.X, p.Z).Length() > 0.1f)
                .Select(p => (MathF.Round(p.X, 4), MathF.Round(p.Z, 4))).Distinct().Count();
            // For example, 16 segments at a radius of 40 pixels fall short by 40 × (1 - cos
            // 11.25°), about 0.77 pixels.
            return radiusPixels * (1f - MathF.Cos(MathF.PI / ring));
        }
        int chosen = PrimitiveMeshes.DetailFor(radiusPixels);
        // The finest level is exempt, because a very large shape may exceed the tolerance with
        // nothing finer left to choose.
        if (chosen < PrimitiveMeshes.DetailLevels - 1) Assert.True(Shortfall(chosen) <= PrimitiveMeshes.OutlineTolerance);
        // One level coarser must break the tolerance, or that level should have been chosen. At
        // radius 0 every shortfall is 0, so only level 0 can pass.
        if (chosen > 0) Assert.True(Shortfall(chosen - 1) > PrimitiveMeshes.OutlineTolerance);
        // A window twice as tall shows the shape twice as big: never with less detail.
        Assert.True(PrimitiveMeshes.DetailFor(radiusPixels * 2) >= chosen);
    }

    /// <summary>
    /// Wall time is held between 0 and 0.1 seconds: 0.25 becomes 0.1, a clock that steps back gives
    /// 0, and ordinary frames pass unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.016, 0.016f)]
    [InlineData(0.25, 0.1f)]
    [InlineData(-1.0, 0f)]
    public void A_frame_is_at_most_a_tenth_of_a_second(double wall, float told) => Assert.Equal(told, FrameClock.Cap(wall), 5);
}
