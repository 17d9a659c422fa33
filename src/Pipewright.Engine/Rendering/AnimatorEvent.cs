namespace Pipewright.Engine;

/// <summary>
/// A timed call of an animator: while <see cref="Parameter"/> holds, <see cref="Method"/> of the object's
/// components is called <see cref="Time"/> seconds after it turned true, and, with a positive
/// <see cref="Repeat"/>, again every <see cref="Repeat"/> seconds after that for as long as it holds, the way
/// a looping clip reaches the same moment once per cycle.
/// </summary>
public sealed class AnimatorEvent
{
    public string Parameter = "";
    public float Time;
    public string Method = "";

    /// <summary>Length of the cycle in seconds; 0 calls once per turn to true.</summary>
    public float Repeat;
}
