/*
 * Checks the vector and rotation helpers on plain values, without a world or host. MoveTowards is
 * compared exactly because it must land on its target, while rotations are applied to a vector and
 * compared within a small tolerance.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Objects;

public class MotionHelperTests
{
    [Theory]
    [InlineData(0f, 0f, 0f, 10f, 0f, 0f, 3f, 3f, 0f, 0f)]     // part of the way
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 3f, 1f, 0f, 0f)]      // lands on the target, no overshoot
    [InlineData(1f, 2f, 3f, 1f, 2f, 3f, 3f, 1f, 2f, 3f)]      // already there
    [InlineData(0f, 0f, 0f, 0f, 0f, 4f, 0f, 0f, 0f, 0f)]      // no distance allowed
    public void MoveTowards_moves_at_most_the_distance_and_lands_exactly(float cx, float cy, float cz, float tx, float ty, float tz, float max, float ex, float ey, float ez)
    {
        Assert.Equal(new Vector3(ex, ey, ez), Vectors.MoveTowards(new(cx, cy, cz), new(tx, ty, tz), max));
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 0f, 1f, 0f)]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f)]
    [InlineData(0f, 1f, 0f, 0f, -1f, 0f)]     // opposite: half a turn
    [InlineData(1f, 0f, 0f, 0f, 0.6f, 0.8f)]
    public void FromTo_turns_one_direction_onto_the_other(float fx, float fy, float fz, float tx, float ty, float tz)
    {
        var q = Rotations.FromTo(new(fx, fy, fz), new(tx, ty, tz));
        var turned = Vector3.Transform(new Vector3(fx, fy, fz), q);
        // Compares the turned vector and not the quaternion, since many rotations carry one
        // direction onto another. For opposite directions any axis at right angles to them will
        // do.
        Assert.True(Vector3.Distance(Vector3.Normalize(new(tx, ty, tz)), turned) < 1e-5f, $"{turned}");
    }

    [Fact]
    public void LookRotation_of_a_direction_points_forward_upright_and_zero_is_identity()
    {
        // The direction has length of about 1.41, so the helper must cope with input that is not
        // normalized.
        var q = Rotations.LookRotation(new Vector3(1, 0, 1));
        Assert.True(Vector3.Distance(Vector3.Normalize(new Vector3(1, 0, 1)), Vector3.Transform(Vector3.UnitZ, q)) < 1e-5f);
        Assert.True(Vector3.Distance(Vector3.UnitY, Vector3.Transform(Vector3.UnitY, q)) < 1e-5f);
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(Vector3.Zero));
    }
}
