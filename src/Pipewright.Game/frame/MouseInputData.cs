namespace Pipewright.Game.Frame;

/// <summary>The primary pointer button this frame.</summary>
public sealed class MouseInputData
{
    /// <summary>Went down in this frame.</summary>
    public bool IsDown { get; set; }

    /// <summary>Went up in this frame.</summary>
    public bool IsUp { get; set; }

    /// <summary>Held.</summary>
    public bool IsPress { get; set; }
}
