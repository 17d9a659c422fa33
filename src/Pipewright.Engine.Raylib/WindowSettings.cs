using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>How the game window opens.</summary>
public sealed record WindowSettings
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Pipewright";
    public bool Resizable { get; init; } = true;

    /// <summary>Draw debug lines (<see cref="World.Debug"/>).</summary>
    public bool DebugDraw { get; init; }

    /// <summary>Open full screen (a borderless window over the whole monitor); F11 switches at any time.</summary>
    public bool Fullscreen { get; init; }

    /// <summary>
    /// Size the window to the monitor instead of <see cref="Width"/> × <see cref="Height"/>: the
    /// <see cref="Remembered"/> placement where it still fits a connected monitor, else the largest 9:16
    /// window that fits the work area (<see cref="WindowFit"/>).
    /// </summary>
    public bool FitToMonitor { get; init; }

    /// <summary>
    /// Open the window hidden and show it with <see cref="WindowHost.Show"/>, when the program still has
    /// to find out where it belongs or whether the run plays at all. <see cref="Remembered"/> is then
    /// not read: <see cref="WindowHost.Show"/> is given the placement.
    /// </summary>
    public bool Hidden { get; init; }

    /// <summary>The placement of the last run, for <see cref="FitToMonitor"/>.</summary>
    public WindowPlacement? Remembered { get; init; }

    /// <summary>Wait for the monitor's refresh before showing each frame (no tearing, no frames nobody sees).</summary>
    public bool Vsync { get; init; } = true;
}
