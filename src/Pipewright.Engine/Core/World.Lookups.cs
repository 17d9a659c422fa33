namespace Pipewright.Engine;

// Look-ups in a world's active scene: components and objects by kind, tag and path.
public sealed partial class World
{
    /// <summary>The first component of kind <typeparamref name="T"/> on an active object, in hierarchy order, or null (a disabled component still counts).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Scene.RootList)
        {
            if (root.IsDestroyed || !root.ActiveSelf) continue;
            if (root.GetComponentInChildren<T>() is { } t) return t;
        }
        return null;
    }

    /// <summary>Every component of kind <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scene.RootList)
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Active objects with <paramref name="tag"/>, in hierarchy order.</summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in Scene.AllObjects(includeInactive: false))
            if (o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>Finds an object by path from the active scene's roots.</summary>
    public SceneObject? Find(string path) => Scene.FindByPath(path);
}
