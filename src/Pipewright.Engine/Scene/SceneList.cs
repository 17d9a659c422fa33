namespace Pipewright.Engine;

/// <summary>The scenes of the build, in build order (index 0 is the first scene), and further scenes loaded by name only.</summary>
public sealed class SceneList
{
    readonly List<SceneSource> _build = new();
    readonly Dictionary<string, SceneSource> _byName = new(StringComparer.Ordinal);

    /// <summary>Number of scenes in the build.</summary>
    public int Count => _build.Count;

    public SceneSource this[int index] => _build[index];

    public IReadOnlyList<SceneSource> Build => _build;

    /// <summary>Every scene known by name (build scenes included).</summary>
    public IEnumerable<SceneSource> All => _build.Concat(_byName.Values.Where(s => !_build.Contains(s)));

    /// <summary>Appends a scene to the build order.</summary>
    public void AddToBuild(SceneSource source)
    {
        _build.Add(source);
        _byName.TryAdd(source.Name, source);
    }

    /// <summary>Makes a scene loadable by name without putting it in the build order.</summary>
    public void AddNamed(SceneSource source) => _byName[source.Name] = source;

    public int IndexOf(string name) => _build.FindIndex(s => s.Name == name);

    public SceneSource? Find(string name) => _byName.GetValueOrDefault(name);

    public void Clear() { _build.Clear(); _byName.Clear(); }
}
