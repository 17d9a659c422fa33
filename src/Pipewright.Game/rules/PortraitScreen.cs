using System.Numerics;

namespace Pipewright.Game.Rules;

/// <summary>
/// The portrait screen a level is laid out for: the level builder frames the board for it, and at play
/// time the camera keeps that framing and the screen's anchors are fractions of it. A window of another
/// shape shows that screen as the largest column (or band) of its shape centred in the window.
/// </summary>
public static class PortraitScreen
{
    /// <summary>Width over height of the screen levels are laid out for.</summary>
    public const float Aspect = 540f / 960f;

    /// <summary>The portrait screen's size inside a window of <paramref name="width"/> by <paramref name="height"/> pixels.</summary>
    public static Vector2 SizeIn(float width, float height) =>
        new(MathF.Min(width, height * Aspect), MathF.Min(height, width / Aspect));

    /// <summary>
    /// A fraction of the portrait screen (from its bottom-left) as a fraction of the window, with the
    /// portrait screen centred: along one axis the window is wider than the portrait screen, along the other it is equal.
    /// </summary>
    public static Vector2 WindowFraction(Vector2 portraitFraction, float width, float height)
    {
        var size = SizeIn(width, height);
        return new Vector2(
            0.5f + (portraitFraction.X - 0.5f) * size.X / width,
            0.5f + (portraitFraction.Y - 0.5f) * size.Y / height);
    }
}
