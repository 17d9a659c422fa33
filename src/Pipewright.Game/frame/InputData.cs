namespace Pipewright.Game.Frame;

/// <summary>Direction keys held this frame.</summary>
public sealed class InputData
{
    public bool IsUp { get; set; }
    public bool IsDown { get; set; }
    public bool IsRight { get; set; }
    public bool IsLeft { get; set; }
}
