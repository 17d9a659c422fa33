using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Fills the frame's input: the window host from the mouse and keyboard, tests from a script.</summary>
public interface IInputSource
{
    /// <summary>Called once per frame, before anything else of the frame. Edges of the last frame are already cleared.</summary>
    void Sample(InputFrame frame, long frameNumber);
}
