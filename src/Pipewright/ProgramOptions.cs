using System.Globalization;

namespace Pipewright;

/// <summary>What the program was asked to do, from its flags.</summary>
public sealed record ProgramOptions
{
    /// <summary>Scene to open: a build index or a name; null opens scene 0.</summary>
    public string? Scene { get; init; }
    public bool ListScenes { get; init; }
    public bool Headless { get; init; }

    /// <summary>Frames to run before exiting; null runs until the window closes (one frame headless).</summary>
    public int? Frames { get; init; }
    /// <summary>
    /// Kept as typed; the parser does not look whether the file exists, so that failure comes only
    /// when the path is used.
    /// </summary>
    public string? InputFile { get; init; }
    public string? Screenshot { get; init; }

    /// <summary>Frame after whose drawing the screenshot is taken; null: the last frame of a <c>--frames</c> run, else frame 1.</summary>
    public int? ScreenshotFrame { get; init; }
    public string? DataDirectory { get; init; }
    /// <summary>
    /// A fixed default, so two runs without the flag get the same seed. The usage text repeats the
    /// number by hand; change both together.
    /// </summary>
    public int Seed { get; init; } = 1;
    public bool DebugDraw { get; init; }
    public bool Log { get; init; }
    public bool Stats { get; init; }

    /// <summary>Where to write what the window draws at the screenshot's frame (<c>--at-frame</c>), for the bare-loop benchmark.</summary>
    public string? DumpDrawList { get; init; }
    public bool Help { get; init; }
    public bool Version { get; init; }

    /// <summary>Window frames advance game time by 1/60 s each, whatever the real time (reproducible pictures).</summary>
    public bool FixedStep { get; init; }

    /// <summary>Open the window full screen (F11 switches at any time).</summary>
    public bool Fullscreen { get; init; }

    /// <summary>The window's size from <c>--window WxH</c>; null fits the monitor (or, in a scripted run, 540 × 960).</summary>
    public (int Width, int Height)? Window { get; init; }

    /// <summary>
    /// A run a script or a test drives (a picture, a draw list, an input script or a fixed step): its
    /// window has a known size and it neither reads nor keeps the player's window placement.
    /// </summary>
    public bool Scripted => Screenshot != null || DumpDrawList != null || InputFile != null || FixedStep;

    /// <summary>The frame the screenshot is taken at.</summary>
    public int EffectiveScreenshotFrame => ScreenshotFrame ?? Frames ?? 1;

    /// <summary>The run's last frame; null when a window run goes on until it is closed.</summary>
    public long? LastFrame => Frames ?? (Headless ? 1 : Screenshot != null || DumpDrawList != null ? EffectiveScreenshotFrame : null);
}
