using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>Another input source (a script) whose screen size is the window's.</summary>
public sealed class WindowSized : IInputSource
{
    readonly IInputSource _inner;
    public WindowSized(IInputSource inner) => _inner = inner;

    public void Sample(InputFrame frame, long frameNumber)
    {
        _inner.Sample(frame, frameNumber);
        frame.ScreenWidth = RL.GetScreenWidth();
        frame.ScreenHeight = RL.GetScreenHeight();
    }
}
