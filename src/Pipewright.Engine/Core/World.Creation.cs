using System.Numerics;

namespace Pipewright.Engine;

// Creation and destruction in a world: OnCreate, copies of objects and templates, and removals.
public sealed partial class World
{
    internal void ComponentAdded(SceneObject owner, Component component)
    {
        if (_deferCreation > 0 || owner.Scene != Scene || owner.IsDestroyed) return;
        if (owner.ActiveInHierarchy) TryCreate(component);
    }

    internal void TryCreate(Component c)
    {
        if (c.Created || !c.Enabled || _deferCreation > 0) return;
        var o = c.ObjectOrNull;
        if (o == null || o.IsDestroyed || o.Scene != Scene || !o.ActiveInHierarchy) return;
        if (!Owner.IsCurrent) throw Owner.Wrong($"{c}: OnCreate");
        c.Created = true;
        _pendingFirstFrame.Add(c);
        using var _ = Enter();
        try { c.OnCreate(); } catch (Exception e) { Log.Error($"{c}: OnCreate failed: {e}"); }
    }

    /// <summary>Runs OnCreate over an object and its active descendants, in hierarchy order.</summary>
    internal void RunCreation(SceneObject root)
    {
        if (root.IsDestroyed || !root.ActiveInHierarchy) return;
        var components = root.Components;
        for (int i = 0; i < components.Count; i++) TryCreate(components[i]);
        var children = root.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) RunCreation(children[i]);
    }

    /// <summary>The scene new objects go to: the one being built while a load builds it, else the active one.</summary>
    Scene TargetScene => _building ?? Scene;

    /// <summary>Creates an object in the active scene (in the scene being built, when called from its build).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => TargetScene.CreateObject(name, parent);

    /// <summary>Creates a template object: it belongs to no scene and never runs; copy it with <see cref="Instantiate(SceneObject, Vector3?, Quaternion?, SceneObject?)"/>.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, null);
        parent?.AttachChildRaw(o);
        return o;
    }

    /// <summary>
    /// Copies <paramref name="original"/> and its whole tree into the active scene (into the scene being
    /// built, when called from its build; creation then waits for the whole scene). Scene fields are copied;
    /// references into the copied tree point to the copies; other references are kept; lists and arrays are
    /// new. Every component of the copy gets OnCreate before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy destroyed object {original.Path}.", nameof(original));
        CheckOwnerOrBuilder("Copying an object");
        using var _ = Enter();
        SceneObject copy;
        _deferCreation++;
        try
        {
            copy = Cloner.Copy(this, original, TargetScene, parent);
            if (position.HasValue) copy.Node.Position = position.Value;
            if (rotation.HasValue) copy.Node.Rotation = rotation.Value;
        }
        finally { _deferCreation--; }
        HierarchyChanged();
        RunCreation(copy);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy destroyed component {original}.", nameof(original));
        var source = original.Object;
        // The copy leaves out components already destroyed, so count only the live ones before the original.
        int index = 0;
        foreach (var c in source.Components)
        {
            if (ReferenceEquals(c, original)) break;
            if (!c.DestroyCalled) index++;
        }
        var copy = Instantiate(source, position, rotation, parent);
        return (T)copy.Components[index];
    }

    /// <summary>
    /// Destroys an object and its tree: at once it counts as destroyed (no more steps, not found by
    /// look-ups); it leaves, with OnDestroy, at the end of the frame. With a delay, all that happens then.
    /// </summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        CheckOwnerOrBuilder("Destroying an object");
        if (target.IsDestroyed) return;
        if (delay > 0f) { _delayedDestroy.Add((target, Time.Now + delay)); return; }
        MarkDestroyed(target);
        _destroyed.Add(target);
        HierarchyChanged();
    }

    /// <summary>
    /// Destroys one component: at once it counts as destroyed (no more steps, not found by look-ups); it
    /// leaves its object, with OnDestroy, at the end of the frame, like a destroyed object.
    /// </summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        CheckOwnerOrBuilder("Destroying a component");
        if (component.DestroyCalled) return;
        component.StopAllSequences();
        component.DestroyCalled = true;
        _destroyedComponents.Add(component);
        HierarchyChanged();
    }

    void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        // Index walks: stopping a sequence runs its finally blocks, which may add components or children.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) components[i].StopAllSequences();
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }
}
