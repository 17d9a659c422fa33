using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>Whether a callback still has a receiver to call into.</summary>
internal static class Receivers
{
    /// <summary>
    /// False for a free function (no receiver) and for a method of a component that has been
    /// destroyed: a destroyed component counts as gone, so nothing calls into it after its end.
    /// </summary>
    internal static bool HasLiveReceiver(Delegate callBack) =>
        callBack.Target is not null && callBack.Target is not Component { IsDestroyed: true };
}
