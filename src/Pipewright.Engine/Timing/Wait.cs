namespace Pipewright.Engine;

/// <summary>
/// What a timed sequence waits for between two steps: a number of seconds of game time, or the next
/// frame. The set is closed; a null yield is an error, never a silent "next frame".
/// </summary>
public sealed class Wait
{
    internal readonly float Duration;
    internal readonly bool IsFrame;

    Wait(float duration, bool isFrame) { Duration = duration; IsFrame = isFrame; }

    /// <summary>Resume in the first frame in which at least <paramref name="seconds"/> of game time have passed; never in the frame that began the wait.</summary>
    /// <exception cref="ArgumentOutOfRangeException">NaN or infinite: such a wait would never resume.</exception>
    public static Wait Seconds(float seconds)
    {
        if (!float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a finite number of seconds.");
        return seconds <= 0f ? ZeroSeconds : new Wait(seconds, false);
    }

    /// <summary>Resume in the next frame.</summary>
    public static readonly Wait NextFrame = new(0f, true);

    static readonly Wait ZeroSeconds = new(0f, false);

    public override string ToString() => IsFrame ? "Wait.NextFrame" : $"Wait.Seconds({Duration})";
}
