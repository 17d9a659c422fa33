/*
 * Covers folding angles in degrees: WrapAngle takes whole turns off, so 540 becomes 180.
 */
using Pipewright.Game.Utils;

namespace Pipewright.Game.Tests.Utils;

public sealed class MathUtilsTests
{
    [Theory]
    [InlineData(190f, -170f)]
    [InlineData(180f, 180f)]
    [InlineData(370f, 10f)]
    [InlineData(540f, 180f)]
    [InlineData(-190f, -190f)] // negative angles are not brought above −180
    [InlineData(-370f, -10f)]
    [InlineData(0f, 0f)]
    public void Wrap_angle(float angle, float expected) => Assert.Equal(expected, MathUtils.WrapAngle(angle));

    /// <summary>
    /// Negative angles are raised by whole turns: −450 gives 270, and an exact −360 gives 360, not
    /// 0.
    /// </summary>
    [Theory]
    [InlineData(-90f, 270f)]
    [InlineData(-450f, 270f)]
    [InlineData(-360f, 360f)]
    [InlineData(400f, 400f)]
    [InlineData(0f, 0f)]
    public void Unwrap_angle(float angle, float expected) => Assert.Equal(expected, MathUtils.UnwrapAngle(angle));
}
