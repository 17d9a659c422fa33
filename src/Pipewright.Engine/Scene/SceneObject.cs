using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// An object of a scene: a name, a tag, a layer, an active switch, a <see cref="Node"/>, ordered
/// components and ordered children. Objects that belong to no scene are templates: they never run.
/// </summary>
public sealed class SceneObject
{
    readonly List<SceneObject> _children = new();
    readonly List<Component> _components = new();
    SceneObject? _parent;
    bool _activeSelf = true;
    bool _activeInHierarchy = true;
    int _layer;

    internal SceneObject(World world, string name, Scene? scene)
    {
        World = world;
        Name = name;
        Scene = scene;
        Node = new Node(this);
    }

    public World World { get; }

    /// <summary>The scene the object lives in; null for a template.</summary>
    public Scene? Scene { get; internal set; }

    public string Name { get; set; }

    /// <summary>One tag; "Untagged" by default.</summary>
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "Layers run from 0 to 31.");
            if (value == _layer) return;
            _layer = value;
            if (Node.PhysicsProxies > 0) World.Physics.LayerChanged(this);
        }
    }

    public Node Node { get; }
    public SceneObject? Parent => _parent;
    public IReadOnlyList<SceneObject> Children => _children;
    internal List<SceneObject> ChildList => _children;
    public IReadOnlyList<Component> Components => _components;

    /// <summary>True once destroyed: no more steps, not found by look-ups.</summary>
    public bool IsDestroyed
    {
        get => _isDestroyed;
        internal set { _isDestroyed = value; TellComponents(); }
    }

    bool _isDestroyed;

    /// <summary>Whether this object's components may run: live and active in the hierarchy.</summary>
    bool Runs => _activeInHierarchy && !_isDestroyed;

    // Each component keeps a copy of Runs, so the frame's per-component check reads the component alone.
    void TellComponents()
    {
        bool runs = Runs;
        var components = _components;
        for (int i = 0; i < components.Count; i++) components[i].ObjectRuns = runs;
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Active itself and every ancestor active. Kept as a flag, not walked up per read: every step of
    /// every component reads it, and it changes only through <see cref="SetActive"/> and re-parenting,
    /// which update the flag over the branch they touch.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>Brings the cached flag of <paramref name="o"/> and its branch in line with its parent's.</summary>
    static void RefreshActive(SceneObject o)
    {
        bool now = o._activeSelf && (o._parent == null || o._parent._activeInHierarchy);
        if (now == o._activeInHierarchy) return; // the branch below already agrees
        o._activeInHierarchy = now;
        o.TellComponents();
        var children = o._children;
        for (int i = 0; i < children.Count; i++) RefreshActive(children[i]);
    }

    /// <summary>
    /// Activates or deactivates this object. Deactivation ends the timed sequences of every component
    /// that stops being active; first activation runs the pending creation steps.
    /// </summary>
    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool wasActive = _activeInHierarchy;
        _activeSelf = active;
        RefreshActive(this);
        bool isActive = _activeInHierarchy;
        if (wasActive == isActive || Scene == null) return;
        if (isActive) World.RunCreation(this);
        else StopSequencesBelow(this);
    }

    static void StopSequencesBelow(SceneObject o)
    {
        foreach (var c in o._components) c.StopAllSequences();
        foreach (var child in o._children) if (child._activeSelf) StopSequencesBelow(child);
    }

    /// <summary>"Root/child/grandchild": the names from the root down.</summary>
    public string Path => _parent == null ? Name : $"{_parent.Path}/{Name}";

    // ---------------------------------------------------------------- components

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type.", nameof(type));
        var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
        AttachComponent(component);
        World.ComponentAdded(this, component);
        return component;
    }

    internal void AttachComponent(Component component)
    {
        component.Attach(this);
        component.ObjectRuns = Runs;
        _components.Add(component);
        World.HierarchyChanged();
    }

    /// <summary>The first component of kind <typeparamref name="T"/> on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].DestroyCalled) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.DestroyCalled) return c;
        return null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.DestroyCalled) list.Add(t);
        return list;
    }

    /// <summary>First component of kind <typeparamref name="T"/> on this object or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindBelow<T>(this, includeInactive);
    }

    public Component? GetComponentInChildren(Type type, bool includeInactive = false)
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        foreach (var o in SelfAndDescendants(includeInactive))
            if (o.GetComponent(type) is { } c) return c;
        return null;
    }

    static T? FindBelow<T>(SceneObject o, bool includeInactive) where T : class
    {
        if (o.IsDestroyed) return null;
        if (o.GetComponent<T>() is { } t) return t;
        foreach (var child in o._children)
        {
            if (!includeInactive && !child._activeSelf) continue;
            if (FindBelow<T>(child, includeInactive) is { } found) return found;
        }
        return null;
    }

    /// <summary>Every component of kind <typeparamref name="T"/> on this object and its descendants, in hierarchy order.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return list;
        CollectBelow(this, includeInactive, list);
        return list;
    }

    // A plain recursive walk: scene-wide look-ups pass every object, and nested iterators would cost one
    // enumerator per object and level.
    static void CollectBelow<T>(SceneObject o, bool includeInactive, List<T> list) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o._activeSelf)) return;
        foreach (var c in o._components)
            if (c is T t && !c.DestroyCalled) list.Add(t);
        var children = o._children;
        for (int i = 0; i < children.Count; i++) CollectBelow(children[i], includeInactive, list);
    }

    /// <summary>First component of kind <typeparamref name="T"/> on this object or its ancestors.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o._parent)
            if (o.GetComponent<T>() is { } t) return t;
        return null;
    }

    /// <summary>This object and its descendants, parent before children, children in order; inactive branches skipped unless asked for.</summary>
    public IEnumerable<SceneObject> SelfAndDescendants(bool includeInactive = true)
    {
        if (IsDestroyed) yield break;
        if (!includeInactive && !_activeSelf) yield break;
        yield return this;
        foreach (var child in _children.ToArray())
            foreach (var o in child.SelfAndDescendants(includeInactive))
                yield return o;
    }

    // ---------------------------------------------------------------- hierarchy

    /// <summary>Moves this object under <paramref name="parent"/> (null: to the scene's roots), keeping its world pose when asked.</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPose = true)
    {
        if (parent == _parent) return;
        for (var p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"Cannot put {Path} under its own descendant {parent!.Path}.");
        if (parent != null && parent.Scene != Scene)
            throw new InvalidOperationException($"{Path} and {parent.Path} belong to different scenes.");

        Vector3 position = Node.Position;
        Quaternion rotation = Node.Rotation;
        Vector3 scale = Node.LossyScale;

        if (_parent != null) _parent._children.Remove(this);
        else Scene?.RootList.Remove(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else Scene?.RootList.Add(this);
        Node.ParentChanged();
        RefreshActive(this);

        if (keepWorldPose)
        {
            Node.Position = position;
            Node.Rotation = rotation;
            var ps = parent?.Node.LossyScale ?? Vector3.One;
            Node.LocalScale = new Vector3(ps.X == 0 ? 0 : scale.X / ps.X, ps.Y == 0 ? 0 : scale.Y / ps.Y, ps.Z == 0 ? 0 : scale.Z / ps.Z);
        }
        World.HierarchyChanged();
    }

    internal void AttachChildRaw(SceneObject child)
    {
        child._parent = this;
        _children.Add(child);
        child.Node.ParentChanged();
        RefreshActive(child);
    }

    internal void DetachRaw(SceneObject child) => _children.Remove(child);

    internal void RemoveComponentRaw(Component component) => _components.Remove(component);

    internal void SetActiveRaw(bool active)
    {
        _activeSelf = active;
        RefreshActive(this);
    }

    /// <summary>The child named <paramref name="name"/>, or null; "a/b" walks down several levels.</summary>
    public SceneObject? Find(string name)
    {
        SceneObject? current = this;
        foreach (var part in name.Split('/'))
        {
            current = current._children.FirstOrDefault(c => c.Name == part && !c.IsDestroyed);
            if (current == null) return null;
        }
        return current;
    }

    public int SiblingIndex => _parent != null ? _parent._children.IndexOf(this) : Scene?.RootList.IndexOf(this) ?? -1;

    public override string ToString() => Path;
}
