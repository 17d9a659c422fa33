using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>
/// Runs a callback after some seconds of game time or in the next frame, so plain objects and
/// components can act later without timed sequences of their own. Each wait is one sequence of
/// this component: waits are independent and end with it, so a wait still pending when the
/// scene is left never calls back.
/// </summary>
public sealed class WaitSystem : Component
{
    /// <summary>Runs <paramref name="callBack"/> after <paramref name="seconds"/> of game time; never inside this call, even for 0.</summary>
    public void WaitRoutine(float seconds, Action callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        StartSequence(WaitThenCall(Wait.Seconds(seconds), callBack));
    }

    /// <summary>Runs <paramref name="callBack"/> in the next frame.</summary>
    public void WaitFrameRoutine(Action callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        StartSequence(WaitThenCall(Wait.NextFrame, callBack));
    }

    /// <summary>
    /// Runs <paramref name="callBack"/> when it is bound to a receiver object; a delegate with no
    /// target (a static method), or whose target is a destroyed component, is not run. A failure is logged as an error with its stack trace
    /// and goes no further.
    /// </summary>
    public void ValidateAndInvokeCallBack(Action callBack)
    {
        ArgumentNullException.ThrowIfNull(callBack);
        if (!Receivers.HasLiveReceiver(callBack)) return;
        try
        {
            callBack();
        }
        catch (Exception exception)
        {
            World.Log.Exception(exception);
        }
    }

    IEnumerator<Wait> WaitThenCall(Wait wait, Action callBack)
    {
        yield return wait;
        ValidateAndInvokeCallBack(callBack);
    }
}
