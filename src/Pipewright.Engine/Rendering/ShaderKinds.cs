namespace Pipewright.Engine;

/// <summary>
/// The shader kinds materials may name: the engine's own (<see cref="BuiltIn"/>, drawn by the window
/// host's own programs) and those a game registers with their sources. A material asset naming any
/// other kind fails to load, naming the asset and its "shader" field; the window host compiles every
/// registered kind.
/// <para>
/// Like <see cref="ComponentTypes"/> it is process-wide, as the code it holds is: it only grows,
/// registering the same kind twice is harmless, and it holds no world state.
/// </para>
/// </summary>
public static class ShaderKinds
{
    /// <summary>
    /// The engine's kinds: "lit" (sun, ambient and gloss) and "unlit" (flat) meshes, "sprite",
    /// "line" (a mesh of this kind is drawn as its outline) and "particles" (also "particle").
    /// </summary>
    public static readonly IReadOnlyList<string> BuiltIn = ["lit", "unlit", "sprite", "line", "particles", "particle"];

    static readonly object Gate = new();
    static readonly Dictionary<string, ShaderKind> Registered = new(StringComparer.Ordinal);
    static ShaderKind[] _snapshot = [];

    /// <summary>
    /// Adds <paramref name="kind"/>. Throws <see cref="ArgumentException"/> for a built-in name and
    /// <see cref="InvalidOperationException"/> when another kind of that name is already registered.
    /// </summary>
    public static void Register(ShaderKind kind)
    {
        ArgumentNullException.ThrowIfNull(kind);
        if (BuiltIn.Contains(kind.Name)) throw new ArgumentException($"'{kind.Name}' is one of the engine's own shader kinds.", nameof(kind));
        lock (Gate)
        {
            if (Registered.TryGetValue(kind.Name, out var known))
            {
                if (known == kind) return;
                throw new InvalidOperationException($"A different shader kind '{kind.Name}' is already registered.");
            }
            Registered.Add(kind.Name, kind);
            _snapshot = [.. Registered.Values];
        }
    }

    /// <summary>Whether a material may name <paramref name="name"/>.</summary>
    public static bool IsKnown(string name) => BuiltIn.Contains(name) || TryGet(name, out _);

    /// <summary>The registered kind <paramref name="name"/> (never a built-in one).</summary>
    public static bool TryGet(string name, out ShaderKind kind)
    {
        lock (Gate) return Registered.TryGetValue(name, out kind!);
    }

    /// <summary>Every registered kind, in the order registered.</summary>
    public static IReadOnlyList<ShaderKind> All => Volatile.Read(ref _snapshot);

    /// <summary>The known names, for messages.</summary>
    internal static string Names() => string.Join(", ", BuiltIn.Concat(All.Select(k => k.Name)).Select(n => $"\"{n}\""));
}
