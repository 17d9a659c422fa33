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
        // A level copies thousands of small trees: the working map and list are kept for the next copy
        // (a copy made while another is under way, from a component's constructor, gets its own).
        var work = _spare ?? new CopyWork();
        _spare = null;
        try
        {
            var copy = CopyTree(world, original, scene, parent, work.Map, work.Components);
            foreach (var (source, target) in work.Components)
            {
                foreach (var field in SceneFields(source.GetType()))
                    field.SetValue(target, CopyValue(field.GetValue(source), work.Remap));
            }
            return copy;
        }
        finally
        {
            work.Map.Clear();
            work.Components.Clear();
            _spare = work;
        }
    }

    [ThreadStatic] static CopyWork? _spare;

    /// <summary>What one copy works with: the map from originals to their copies, and the copied components.</summary>
    sealed class CopyWork
    {
        public readonly Dictionary<object, object> Map = new(ReferenceEqualityComparer.Instance);
        public readonly List<(Component From, Component To)> Components = new();
        public readonly Func<object?, object?> Remap;

        public CopyWork() => Remap = value => value != null && Map.TryGetValue(value, out var mapped) ? mapped : value;
    }

    static SceneObject CopyTree(World world, SceneObject source, Scene? scene, SceneObject? parent, Dictionary<object, object> map, List<(Component From, Component To)> components)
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
            clone.Enabled = c.Enabled;
            o.AttachComponent(clone);
            map[c] = clone;
            components.Add((c, clone));
        }
        foreach (var child in source.ChildList)
            if (!child.IsDestroyed) CopyTree(world, child, scene, o, map, components);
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
                if (!array.GetType().GetElementType()!.IsValueType)
                    for (int i = 0; i < copy.Length; i++) copy.SetValue(CopyValue(copy.GetValue(i), remap), i);
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = (IList)Activator.CreateInstance(value.GetType())!; // the parameterless constructor: one with arguments goes through the slow binder
                foreach (var item in list) copy.Add(CopyValue(item, remap));
                return copy;
            }
            default: return value;
        }
    }
}
