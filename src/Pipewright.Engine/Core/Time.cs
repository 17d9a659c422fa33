namespace Pipewright.Engine;

/// <summary>
/// The world's clock. Game time advances once per frame by the host's frame time; physics runs
/// in fixed steps of <see cref="FixedDelta"/> behind it.
/// </summary>
public sealed class Time
{
    /// <summary>Seconds of game time since the world started, at the start of this frame.</summary>
    public double Now { get; internal set; }

    /// <summary><see cref="Now"/> as a float, for game code.</summary>
    public float TimeSinceStart => (float)Now;

    /// <summary>Duration of the current frame in seconds of game time.</summary>
    public float Delta { get; internal set; }

    /// <summary>Length of one physics step.</summary>
    public float FixedDelta { get; set; } = 0.02f;

    /// <summary>Frames started since the world was created.</summary>
    public long FrameCount { get; internal set; }

    /// <summary>The frame rate the window host aims for; 0 or less means as fast as it can.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Multiplier on frame time; 0 pauses game time.</summary>
    public float Scale { get; set; } = 1f;
}
