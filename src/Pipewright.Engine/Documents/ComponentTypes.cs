using System.Reflection;

namespace Pipewright.Engine;

/// <summary>
/// The catalogue of code that scene documents may name: component kinds and asset record kinds,
/// found by simple class name ("MeshRenderer") or by full name ("Pipewright.Engine.MeshRenderer")
/// in the engine's own assembly and in assemblies the program registers.
/// <para>
/// It is process-wide like the type system it mirrors: it only ever grows, registering an assembly
/// twice is harmless, and it holds no world state.
/// </para>
/// </summary>
public static class ComponentTypes
{
    static readonly object Gate = new();
    static readonly List<Assembly> Assemblies = new() { typeof(ComponentTypes).Assembly };
    static Dictionary<string, Type[]>? _bySimpleName;
    // Names already resolved, by kind of look-up: a scene names the same few kinds thousands of times.
    static readonly Dictionary<(string Name, string What), Type> Resolved = new();
    static int _generation; // moves with every registration, so an answer from an older catalogue is not kept

    /// <summary>Makes the classes of <paramref name="assembly"/> nameable in scene documents.</summary>
    public static void Register(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        lock (Gate)
        {
            if (Assemblies.Contains(assembly)) return;
            Assemblies.Add(assembly);
            _bySimpleName = null;
            Resolved.Clear();
            _generation++;
        }
    }

    /// <summary>The component kind named <paramref name="name"/>; throws <see cref="TypeNameException"/> when unknown or ambiguous.</summary>
    public static Type ResolveComponent(string name) => Resolve(name, t => typeof(Component).IsAssignableFrom(t), "component type");

    /// <summary>The asset record kind named <paramref name="name"/>: a class with a parameterless constructor that is not a component.</summary>
    public static Type ResolveAsset(string name) => Resolve(name,
        t => !typeof(Component).IsAssignableFrom(t) && t.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) != null,
        "asset type");

    static Type Resolve(string name, Func<Type, bool> fits, string what)
    {
        int generation;
        lock (Gate)
        {
            if (Resolved.TryGetValue((name, what), out var known)) return known;
            generation = _generation;
        }
        var found = ResolveAfresh(name, fits, what);
        lock (Gate)
            if (generation == _generation) Resolved.TryAdd((name, what), found);
        return found;
    }

    static Type ResolveAfresh(string name, Func<Type, bool> fits, string what)
    {
        Type[] candidates;
        if (name.Contains('.'))
            candidates = Catalogue().Values.SelectMany(ts => ts).Where(t => t.FullName?.Replace('+', '.') == name).ToArray();
        else
            candidates = Catalogue().GetValueOrDefault(name) ?? Array.Empty<Type>();
        var matches = candidates.Where(fits).OrderBy(t => t.FullName, StringComparer.Ordinal).ToArray();
        return matches.Length switch
        {
            1 => matches[0],
            0 => throw new TypeNameException($"unknown {what} '{name}'"),
            _ => throw new TypeNameException($"{what} '{name}' is ambiguous: {string.Join(" or ", matches.Select(t => t.FullName))}; write the full name"),
        };
    }

    static Dictionary<string, Type[]> Catalogue()
    {
        lock (Gate)
        {
            if (_bySimpleName != null) return _bySimpleName;
            _bySimpleName = Assemblies
                .SelectMany(LoadableTypes)
                .Where(t => t.IsClass && !t.IsAbstract && !t.ContainsGenericParameters && !t.IsDefined(typeof(System.Runtime.CompilerServices.CompilerGeneratedAttribute), false))
                .GroupBy(t => t.Name, StringComparer.Ordinal)
                .ToDictionary(g => g.Key, g => g.ToArray(), StringComparer.Ordinal);
            return _bySimpleName;
        }
    }

    static IEnumerable<Type> LoadableTypes(Assembly assembly)
    {
        try { return assembly.GetTypes(); }
        catch (ReflectionTypeLoadException e) { return e.Types.Where(t => t != null)!; }
    }
}

/// <summary>A type name in a document is unknown or ambiguous.</summary>
public sealed class TypeNameException(string message) : Exception(message);
