namespace Pipewright.Game.Utils;

/// <summary>Angle conversions, in degrees.</summary>
public static class MathUtils
{
    /// <summary>
    /// Brings a positive angle into (−180, 180]: 190 → −170, 540 → 180. The remainder keeps the
    /// sign of <paramref name="angle"/>, so negative angles are only reduced to (−360, 0]: −190 stays −190.
    /// </summary>
    public static float WrapAngle(float angle)
    {
        float r = angle % 360f;
        return r > 180f ? r - 360f : r;
    }

    /// <summary>
    /// Turns a negative angle into its positive counterpart in (0, 360]: −90 → 270, −360 → 360.
    /// Angles of 0 and above come back unchanged (400 stays 400).
    /// </summary>
    public static float UnwrapAngle(float angle) => angle >= 0f ? angle : 360f - (-angle % 360f);
}
