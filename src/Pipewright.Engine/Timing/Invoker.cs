/*
 * Resolves a method name to a parameterless instance method, then wraps that method in a wait
 * sequence that calls it after a delay, once or repeatedly.
 */
using System.Reflection;

namespace Pipewright.Engine;

/// <summary>Scheduled calls by method name, run as timed sequences of their component.</summary>
internal static class Invoker
{
    internal static MethodInfo Find(Type type, string methodName)
    {
        ArgumentException.ThrowIfNullOrEmpty(methodName);
        // Goes up one type at a time because reflection on a derived type leaves out private
        // methods of its bases; the most derived match wins.
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(methodName, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null) return m;
        }
        throw new ArgumentException($"{type.Name} has no parameterless method named '{methodName}'.", nameof(methodName));
    }

    internal static IEnumerator<Wait> Run(Component owner, MethodInfo method, float delay, float repeat)
    {
        yield return Wait.Seconds(delay);
        while (true)
        {
            // Reflection wraps what the method throws, so the inner exception is logged and a
            // repeating call carries on.
            try { method.Invoke(owner, null); }
            catch (TargetInvocationException e) { owner.World.Log.Error($"Invoke of {method.Name} on {owner} failed: {e.InnerException}"); }
            if (repeat <= 0f) yield break;
            yield return Wait.Seconds(repeat);
        }
    }
}
