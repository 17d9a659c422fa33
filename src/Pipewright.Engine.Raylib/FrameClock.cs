using System.Diagnostics;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Real time for the window: each frame's time is the wall time since the last frame, capped at
/// <see cref="MaxFrameTime"/> so a stall (a breakpoint, a dragged window) does not fling the game
/// forward. <see cref="WaitForNextFrame"/> holds the loop to the world's target frame rate.
/// </summary>
public sealed class FrameClock
{
    /// <summary>The longest frame the world is told about, in seconds.</summary>
    public const float MaxFrameTime = 0.1f;

    readonly Stopwatch _watch = Stopwatch.StartNew();
    double _last = double.NaN;
    double _frameStart;

    /// <summary>Seconds since the clock started.</summary>
    public double Now => _watch.Elapsed.TotalSeconds;

    /// <summary>Starts a frame and returns its time: the first frame gets one target period (or 1/60 s).</summary>
    public float BeginFrame(int targetFrameRate)
    {
        double now = Now;
        _frameStart = now;
        double delta = double.IsNaN(_last) ? 1.0 / (targetFrameRate > 0 ? targetFrameRate : 60) : now - _last;
        _last = now;
        return Cap(delta);
    }

    public static float Cap(double seconds) => (float)Math.Clamp(seconds, 0.0, MaxFrameTime);

    /// <summary>Seconds of work since <see cref="BeginFrame"/>.</summary>
    public double WorkTime => Now - _frameStart;

    /// <summary>Sleeps until one period of <paramref name="targetFrameRate"/> has passed since the frame began (no wait for 0 or less).</summary>
    public void WaitForNextFrame(int targetFrameRate)
    {
        if (targetFrameRate <= 0) return;
        double end = _frameStart + 1.0 / targetFrameRate;
        double left = end - Now;
        if (left > 0.002) Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        while (Now < end) Thread.SpinWait(64);
    }
}
