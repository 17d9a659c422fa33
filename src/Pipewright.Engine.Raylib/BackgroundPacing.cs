namespace Pipewright.Engine.Raylib;

/// <summary>
/// How often a window that is not in front is drawn: nobody watches it closely, so it draws at most
/// <see cref="FramesPerSecond"/> times a second and leaves the machine (and a laptop's battery) alone,
/// while the game's update keeps its own pace so timers and music run on as they would.
/// </summary>
public static class BackgroundPacing
{
    public const int FramesPerSecond = 10;

    /// <summary>Whether a frame at <paramref name="now"/> is drawn, given when the last one was (seconds).</summary>
    public static bool ShouldDraw(bool inBackground, double now, double lastDrawn) =>
        !inBackground || now - lastDrawn >= 1.0 / FramesPerSecond - 1e-6;
}
