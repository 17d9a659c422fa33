using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Physics;

public class OverlapTests
{
    // Shapes: "box" (unit box), "box45z" (unit box turned 45° about Z), "sphere" (radius 0.5).
    [Theory]
    [InlineData("sphere", "sphere", 0.99f, true)]
    [InlineData("sphere", "sphere", 1.01f, false)]
    [InlineData("box", "box", 0.99f, true)]
    [InlineData("box", "box", 1.01f, false)]
    [InlineData("box", "sphere", 0.99f, true)]
    [InlineData("box", "sphere", 1.01f, false)]
    [InlineData("box45z", "box", 1.2f, true)]   // corner of the turned box reaches 0.707 + 0.5
    [InlineData("box45z", "box", 1.21f, false)]
    [InlineData("box45z", "sphere", 1.2f, true)]
    [InlineData("box45z", "sphere", 1.21f, false)]
    public void Shapes_overlap_along_x_up_to_their_extents(string first, string second, float gap, bool expected)
    {
        var a = Make(first, Vector3.Zero);
        var b = Make(second, new Vector3(gap, 0, 0));
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void A_sphere_off_a_box_corner_does_not_overlap_though_the_bounds_do()
    {
        var box = Make("box", Vector3.Zero);
        var sphere = Make("sphere", new Vector3(0.9f, 0.9f, 0f)); // 0.566 from the corner
        Assert.True(box.WorldBounds.Overlaps(sphere.WorldBounds));
        Assert.False(box.Overlaps(sphere));
        sphere.Node.Position = new Vector3(0.8f, 0.8f, 0f); // 0.42 from the corner
        Assert.True(box.Overlaps(sphere));
    }

    [Theory]
    [InlineData(1.6f, false)] // parted only along the product of the two edges
    [InlineData(1.3f, true)]
    public void Two_turned_boxes_are_parted_by_an_edge_axis(float apart, bool expected)
    {
        // A's edge along z and B's edge along y point at each other across x (they part beyond 2 × 0.707,
        // while the face axes part only beyond 1.914); turning the whole pair 45° about z keeps the bounds
        // overlapping, so only the edge-product axis tells them apart.
        var whole = Rotations.Euler(0, 0, 45);
        var a = Make("box", Vector3.Zero);
        a.Node.Rotation = whole * Rotations.Euler(0, 0, 45);
        var b = Make("box", Vector3.Transform(new Vector3(apart, 0, 0), whole));
        b.Node.Rotation = whole * Rotations.Euler(0, 45, 0);

        Assert.True(a.WorldBounds.Overlaps(b.WorldBounds));
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    static Collider Make(string kind, Vector3 position)
    {
        var world = new World();
        var o = world.CreateObject(kind);
        o.Node.Position = position;
        if (kind == "box45z") o.Node.Rotation = Rotations.Euler(0, 0, 45);
        return kind == "sphere" ? o.AddComponent<SphereCollider>() : o.AddComponent<BoxCollider>();
    }
}
