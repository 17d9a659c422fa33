/*
 * Copies a scene object tree in two passes. CopyTree first builds every object and component and
 * records each original with its counterpart in a map; Copy then fills the component fields,
 * sending references through that map. The order matters because a field may point to an object or
 * component later in the tree, whose copy must already exist. SceneFields decides which fields
 * take part and caches the answer per component type.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Pipewright.Engine;

/// <summary>A value that knows how to copy itself when its owner is copied, remapping references into the copied tree.</summary>
public interface ISceneCopyable
{
    object CopyWith(Func<object?, object?> remap);
}

/// <summary>Copies object trees for <see cref="World.Instantiate(SceneObject, System.Numerics.Vector3?, System.Numerics.Quaternion?, SceneObject?)"/>.</summary>
internal static class Cloner
{
    /// <summary>
    /// Reflection runs once per type. The cached arrays are handed out directly, so callers must
    /// not change them.
    /// </summary>
    static readonly ConcurrentDictionary<Type, FieldInfo[]> Plans = new();

    /// <summary>The scene fields of a component type: public instance fields and non-public ones marked <see cref="SceneFieldAttribute"/>, base classes included.</summary>
    internal static FieldInfo[] SceneFields(Type type) => Plans.GetOrAdd(type, static t =>
    {
        var fields = new List<FieldInfo>();
        // DeclaredOnly with a walk up the bases is needed because reflection does not return a
        // base class's private fields from a derived type. Stopping at Component keeps its
        // attachment and life-cycle state out of the copy.
        for (var k = t; k != null && k != typeof(Component) && k != typeof(BuiltInComponent) && k != typeof(object); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly || f.IsLiteral) continue;
                if (f.IsPublic || f.IsDefined(typeof(SceneFieldAttribute), inherit: false)) fields.Add(f);
            }
        }
        return fields.ToArray();
    });

    /// <summary>Copies <paramref name="original"/>'s tree under <paramref name="parent"/> in <paramref name="scene"/>; with no scene the copy is a template.</summary>
    internal static SceneObject Copy(World world, SceneObject original, Scene? scene, SceneObject? parent)
    {
        // Keys compare by identity, so a component type that overrides Equals cannot merge two
        // entries.
        var map = new Dictionary<object, object>(ReferenceEqualityComparer.Instance);
        var copy = CopyTree(world, original, scene, parent, map);
        // References into the tree become their copies; those pointing outside it stay as they
        // are.
        object? Remap(object? value) => value != null && map.TryGetValue(value, out var mapped) ? mapped : value;
        foreach (var (from, to) in map.ToArray())
        {
            if (from is not Component source) continue;
            var target = (Component)to;
            foreach (var field in SceneFields(source.GetType()))
                field.SetValue(target, CopyValue(field.GetValue(source), Remap));
        }
        return copy;
    }

    static SceneObject CopyTree(World world, SceneObject source, Scene? scene, SceneObject? parent, Dictionary<object, object> map)
    {
        var o = scene != null ? scene.CreateObject(source.Name, parent) : world.CreateTemplate(source.Name, parent);
        o.Tag = source.Tag;
        o.Layer = source.Layer;
        o.SetActiveRaw(source.ActiveSelf);
        o.Node.LocalPosition = source.Node.LocalPosition;
        o.Node.LocalRotation = source.Node.LocalRotation;
        o.Node.LocalScale = source.Node.LocalScale;
        map[source] = o;
        map[source.Node] = o.Node;
        foreach (var c in source.Components)
        {
            if (c.DestroyCalled) continue;
            var clone = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            // Set before attaching: with no object yet, the Enabled setter cannot trigger creation
            // before the fields are filled.
            clone.Enabled = c.Enabled;
            o.AttachComponent(clone);
            map[c] = clone;
        }
        foreach (var child in source.Children)
            if (!child.IsDestroyed) CopyTree(world, child, scene, o, map);
        return o;
    }

    static object? CopyValue(object? value, Func<object?, object?> remap)
    {
        switch (value)
        {
            case null: return null;
            case SceneObject or Component or Node: return remap(value);
            case ISceneCopyable copyable: return copyable.CopyWith(remap);
            case Array array:
            {
                var copy = (Array)array.Clone();
                // Array.Clone is shallow, which is enough for value elements such as Color;
                // reference elements are each copied or remapped in place.
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType(), list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            // Strings, numbers and other class instances pass through unchanged, so a Material or
            // Mesh is shared with the original. A List<AnimatorEvent> becomes a new list holding
            // the same events.
            default: return value;
        }
    }
}
