/*
 * Pins the conventions of rotations and nodes: +Z is forward, +Y is up, and a yaw of 90 turns
 * forward to +X. The first tests call the Rotations helpers directly; later ones place objects in
 * a bare World and read their nodes, with no stepping needed. Near does most comparisons, as the
 * trigonometry leaves small rounding errors.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Objects;

public class NodeTests
{
    static void Near(Vector3 expected, Vector3 actual, float eps = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < eps, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 1, 0, 0)]     // yaw right: forward becomes +X
    [InlineData(-90, 0, 0, 0, 1, 0)]    // pitch up
    [InlineData(0, 0, 90, 0, 0, 1)]     // roll keeps forward
    [InlineData(90, 90, 0, 0, -1, 0)]
    public void Euler_turns_forward_as_expected(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)));

    [Fact]
    public void Euler_applies_z_then_x_then_y()
    {
        var q = Rotations.Euler(30, 40, 50);
        // In a quaternion product the right-hand factor acts first, so this reads Y * X * Z but
        // turns about Z, then X, then Y. The nested transforms below spell out the same order one
        // turn at a time.
        var manual = Rotations.AngleAxis(40, Vector3.UnitY) * Rotations.AngleAxis(30, Vector3.UnitX) * Rotations.AngleAxis(50, Vector3.UnitZ);
        var v = new Vector3(1, 2, 3);
        Near(Vector3.Transform(Vector3.Transform(Vector3.Transform(v, Rotations.AngleAxis(50, Vector3.UnitZ)), Rotations.AngleAxis(30, Vector3.UnitX)), Rotations.AngleAxis(40, Vector3.UnitY)), Vector3.Transform(v, q));
        Near(Vector3.Transform(v, manual), Vector3.Transform(v, q));
    }

    [Theory]
    [InlineData(10, 20, 30)]
    [InlineData(0, 270, 0)]
    [InlineData(0, 0, 180)]
    [InlineData(350, 10, 90)]
    [InlineData(0, 0, -90)]
    [InlineData(45, 315, 0)]
    public void Euler_round_trips_in_zero_to_360(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.InRange(back.X, 0f, 360f); Assert.InRange(back.Y, 0f, 360f); Assert.InRange(back.Z, 0f, 360f);
        // compare as rotations, since Euler triples are not unique
        Assert.True(Rotations.Angle(Rotations.Euler(x, y, z), Rotations.Euler(back)) < 0.05f, $"{back}");
        // The angles can be compared directly here because every pitch is within 90 degrees of
        // level (350 counts as -10). Wrap brings the input into the same range, so -90 is expected
        // back as 270.
        Near(new Vector3(Rotations.Wrap(x), Rotations.Wrap(y), Rotations.Wrap(z)), back, 0.05f);
    }

    [Theory]
    [InlineData(90, 30, 40)]
    [InlineData(-90, 10, 20)]
    public void Euler_read_back_at_a_right_pitch_is_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        // At a pitch of 90 or -90, yaw and roll turn about the same line, so many pairs give one
        // rotation. Only the rotation is compared, not the three angles.
        var back = Rotations.ToEuler(q);
        Assert.InRange(back.X, 0f, 359.999f); Assert.InRange(back.Y, 0f, 359.999f); Assert.InRange(back.Z, 0f, 359.999f);
        Assert.True(Rotations.Angle(q, Rotations.Euler(back)) < 0.05f, $"{back}");
    }

    [Fact]
    public void Four_quarter_turns_come_back_exactly()
    {
        var world = new World();
        var o = world.CreateObject("o");
        for (int i = 0; i < 4; i++) o.Node.QuarterTurn(Axis.X);
        // Exact equality on purpose: four turns must add up without any rounding drift.
        Assert.Equal(Vector3.Zero, o.Node.EulerAngles);
        o.Node.QuarterTurn(Axis.X, -1);
        Near(new Vector3(270, 0, 0), o.Node.EulerAngles, 0.01f);
    }

    [Fact]
    public void Child_world_pose_follows_parent_and_reparenting_keeps_it()
    {
        var world = new World();
        var parent = world.CreateObject("p");
        var child = world.CreateObject("c", parent);
        parent.Node.Position = new Vector3(1, 0, 0);
        parent.Node.Rotation = Rotations.Euler(0, 90, 0);
        parent.Node.LocalScale = new Vector3(2, 2, 2);
        child.Node.LocalPosition = new Vector3(0, 0, 1);
        // The local offset (0, 0, 1) is scaled to (0, 0, 2), turned by the yaw to (2, 0, 0) and
        // moved by the parent's (1, 0, 0), giving (3, 0, 0).
        Near(new Vector3(3, 0, 0), child.Node.Position);
        Near(new Vector3(1, 0, 0), child.Node.Forward);
        child.SetParent(null);
        Near(new Vector3(3, 0, 0), child.Node.Position);
        Near(new Vector3(1, 0, 0), child.Node.Forward);
        // The parent's scale of 2 moves into the child's own local scale, so its world size does
        // not change either.
        Near(new Vector3(2, 2, 2), child.Node.LocalScale);
    }

    [Fact]
    public void Look_at_points_forward_and_keeps_up()
    {
        var world = new World();
        var o = world.CreateObject("o");
        o.Node.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Node.Forward);
        Near(Vector3.UnitY, o.Node.Up);
        Near(Vector3.UnitX * -1, o.Node.Right);
        // Forward now equals the usual up direction, so up cannot be kept and only forward is
        // checked.
        o.Node.LookAlong(Vector3.UnitY);
        Near(Vector3.UnitY, o.Node.Forward);
    }

    [Fact]
    public void Interpolation_goes_halfway()
    {
        var a = Quaternion.Identity;
        var b = Rotations.Euler(0, 90, 0);
        Assert.Equal(45f, Rotations.Angle(a, Rotations.Slerp(a, b, 0.5f)), 2);
        // Nlerp and Slerp agree at the midpoint by symmetry; at other fractions they may differ.
        Assert.Equal(45f, Rotations.Angle(a, Rotations.Nlerp(a, b, 0.5f)), 2);
    }

    [Fact]
    public void Camera_looking_along_x_shows_minus_z_on_the_right()
    {
        var world = new World();
        var o = world.CreateObject("cam");
        o.Node.Rotation = Rotations.Euler(0, 90, 0);
        Near(new Vector3(0, 0, -1), o.Node.Right);
    }

    [Fact]
    public void Ray_meets_plane()
    {
        var plane = new InfinitePlane(Vector3.UnitY, Vector3.Zero);
        Assert.True(plane.Raycast(new Ray(new Vector3(0, 5, 0), -Vector3.UnitY), out float d));
        Assert.Equal(5f, d, 4);
        Assert.False(plane.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitY), out _));
        // A ray parallel to the plane never meets it, and the one before points away from it; both
        // count as misses.
        Assert.False(plane.Raycast(new Ray(new Vector3(0, 5, 0), Vector3.UnitX), out _));
    }
}
