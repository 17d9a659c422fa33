namespace Pipewright.Engine;

/// <summary>
/// What a timed sequence waits for between two steps: a number of seconds of game time, or the next
/// frame. The set is closed: a value made any other way (<c>default</c>) is an error, never a silent
/// "next frame". A small value type, so a sequence that waits every frame allocates nothing.
/// </summary>
public readonly struct Wait
{
    enum Kind : byte { None, Seconds, Frame }

    readonly Kind _kind;
    internal readonly float Duration;

    Wait(float duration, Kind kind) { Duration = duration; _kind = kind; }

    internal bool IsFrame => _kind == Kind.Frame;

    /// <summary>False for <c>default(Wait)</c>, which is no wait of the closed set.</summary>
    internal bool IsValid => _kind != Kind.None;

    /// <summary>Resume in the first frame in which at least <paramref name="seconds"/> of game time have passed; never in the frame that began the wait.</summary>
    /// <exception cref="ArgumentOutOfRangeException">NaN or infinite: such a wait would never resume.</exception>
    public static Wait Seconds(float seconds)
    {
        if (!float.IsFinite(seconds))
            throw new ArgumentOutOfRangeException(nameof(seconds), seconds, "A wait needs a finite number of seconds.");
        return new Wait(MathF.Max(seconds, 0f), Kind.Seconds);
    }

    /// <summary>Resume in the next frame.</summary>
    public static Wait NextFrame => new(0f, Kind.Frame);

    public override string ToString() => _kind switch
    {
        Kind.Frame => "Wait.NextFrame",
        Kind.Seconds => $"Wait.Seconds({Duration})",
        _ => "default(Wait)",
    };
}
