namespace Pipewright.Engine;

/// <summary>A loaded scene: its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    internal Scene(World world, string name, int buildIndex)
    {
        World = world;
        Name = name;
        BuildIndex = buildIndex;
    }

    public World World { get; }
    public string Name { get; }

    /// <summary>Index in the build list; -1 for a scene loaded by name that is not in the build.</summary>
    public int BuildIndex { get; }

    public IReadOnlyList<SceneObject> RootObjects => RootList;

    /// <summary>Creates an object in this scene, under <paramref name="parent"/> or as a root.</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(World, name, this);
        if (parent != null)
        {
            if (parent.Scene != this) throw new ArgumentException($"{parent.Path} is not in scene {Name}.", nameof(parent));
            parent.AttachChildRaw(o);
        }
        else RootList.Add(o);
        World.HierarchyChanged();
        return o;
    }

    /// <summary>Every live object in hierarchy order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        foreach (var root in RootList.ToArray())
            foreach (var o in root.SelfAndDescendants(includeInactive))
                yield return o;
    }

    /// <summary>Finds an object by its path from the roots ("System/Canvas/Button").</summary>
    public SceneObject? FindByPath(string path)
    {
        int slash = path.IndexOf('/');
        string head = slash < 0 ? path : path[..slash];
        var root = RootList.FirstOrDefault(r => r.Name == head && !r.IsDestroyed);
        if (root == null || slash < 0) return root;
        return root.Find(path[(slash + 1)..]);
    }

    public override string ToString() => Name;
}
