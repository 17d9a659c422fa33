using System.Collections.Concurrent;
using System.Reflection;

namespace Pipewright.Engine;

/// <summary>
/// Which per-frame steps (frame, after-frame, fixed) a component kind overrides. The frame walks only the components that have a
/// step of the pass, so a scene full of components without an after-frame step pays nothing for it;
/// found once per kind by reflection.
/// </summary>
internal static class StepOverrides
{
    [Flags]
    internal enum Steps : byte { None = 0, Frame = 1, AfterFrame = 2, FixedStep = 4 }

    static readonly ConcurrentDictionary<Type, Steps> Kinds = new();

    internal static Steps Of(Type type) => Kinds.GetOrAdd(type, static t =>
    {
        var steps = Steps.None;
        if (Overrides(t, nameof(Component.OnFrame))) steps |= Steps.Frame;
        if (Overrides(t, nameof(Component.OnAfterFrame))) steps |= Steps.AfterFrame;
        if (Overrides(t, nameof(Component.OnFixedStep))) steps |= Steps.FixedStep;
        return steps;
    });

    static bool Overrides(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var method = type.GetMethod(name, flags, Type.EmptyTypes);
        return method != null && method.GetBaseDefinition().DeclaringType == typeof(Component) && method.DeclaringType != typeof(Component);
    }
}
