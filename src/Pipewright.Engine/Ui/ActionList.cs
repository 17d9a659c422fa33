/*
 * Holds calls that Invoke makes in two rounds: first the bindings, resolved by name through
 * reflection on each call, then the code listeners. Each call has its own catch, so a binding that
 * cannot be resolved ends up in the log and not at the caller.
 */
using System.Reflection;

namespace Pipewright.Engine;

/// <summary>
/// Calls bound in scene data (target object, component kind, method) plus listeners added in code.
/// A method may take no argument or one argument of the invoked value's type.
/// </summary>
public sealed class ActionList : ISceneCopyable
{
    public List<ActionBinding> Bindings = new();
    readonly List<Delegate> _listeners = new();

    public void AddListener(Action listener) => _listeners.Add(listener);
    public void AddListener(Action<float> listener) => _listeners.Add(listener);
    public void RemoveAllListeners() => _listeners.Clear();
    public int Count => Bindings.Count + _listeners.Count;

    /// <summary>Runs every binding and listener; a failing one is logged and the rest still run.</summary>
    public void Invoke(Log log, object? argument = null)
    {
        // Iterates a copy, so a called method may change the bindings without breaking this loop.
        foreach (var b in Bindings.ToArray())
        {
            // Reflection wraps what the method throws in TargetInvocationException, so the log
            // unwraps it to show the real error.
            try { Call(b, argument); }
            catch (Exception e) { log.Error($"Action {b.Component}.{b.Method} on {b.Target?.Path}: {(e is TargetInvocationException t ? t.InnerException : e)}"); }
        }
        foreach (var l in _listeners.ToArray())
        {
            try
            {
                // A float listener gets 0 when the argument is missing or not a float.
                if (l is Action a) a();
                else if (l is Action<float> f) f(argument is float v ? v : 0f);
            }
            catch (Exception e) { log.Error($"Action listener failed: {e}"); }
        }
    }

    /// <summary>
    /// A missing or destroyed target is skipped silently, while a missing component or method
    /// throws.
    /// </summary>
    static void Call(ActionBinding b, object? argument)
    {
        if (b.Target == null || b.Target.IsDestroyed) return;
        var component = b.Target.Components.FirstOrDefault(c => !c.DestroyCalled && (c.GetType().Name == b.Component || c.GetType().FullName == b.Component))
            ?? throw new InvalidOperationException($"{b.Target.Path} has no component {b.Component}.");
        var type = component.GetType();
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Tries the argument's type first, then no parameter, then a single bool. With 0.5f, a
        // float overload wins over a plain one; if only a bool overload exists, it receives false,
        // because 0.5f is not a bool.
        if (argument != null && type.GetMethod(b.Method, flags, new[] { argument.GetType() }) is { } withArg)
            withArg.Invoke(component, new[] { argument });
        else if (type.GetMethod(b.Method, flags, Type.EmptyTypes) is { } plain)
            plain.Invoke(component, null);
        else if (type.GetMethods(flags).FirstOrDefault(m => m.Name == b.Method && m.GetParameters().Length == 1 && m.GetParameters()[0].ParameterType == typeof(bool)) is { } boolMethod)
            boolMethod.Invoke(component, new object[] { argument is bool v && v });
        else throw new MissingMethodException(type.Name, b.Method);
    }

    /// <summary>
    /// Makes new bindings with remapped targets, so editing the copy leaves this list alone;
    /// listeners added in code are not carried over.
    /// </summary>
    object ISceneCopyable.CopyWith(Func<object?, object?> remap) => new ActionList
    {
        Bindings = Bindings.Select(b => new ActionBinding { Target = (SceneObject?)remap(b.Target), Component = b.Component, Method = b.Method }).ToList(),
    };
}
