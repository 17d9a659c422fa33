using Pipewright.Engine;

namespace Pipewright.Game.Frame;

public static class SceneObjectUtils
{
    /// <summary>Every component of kind <typeparamref name="T"/> on the active scene's roots and their active descendants, in hierarchy order.</summary>
    public static List<T> Find<T>() where T : class
    {
        var list = new List<T>();
        var world = World.Current;
        if (world == null) return list;
        foreach (var root in world.Scene.RootObjects)
        {
            if (root.IsDestroyed || !root.ActiveSelf) continue;
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive: false));
        }
        return list;
    }
}
