namespace Pipewright.Engine;

/// <summary>Something that can build a scene's objects: a scene document or code.</summary>
public abstract class SceneSource
{
    protected SceneSource(string name) => Name = name;

    public string Name { get; }

    /// <summary>
    /// Creates the scene's objects and components. No component step runs during the build. Throws
    /// when the source is broken; the load then stops and the old scene stays.
    /// </summary>
    public abstract void Build(Scene scene);

    public override string ToString() => Name;
}

/// <summary>A scene built by a delegate; tests and samples use it.</summary>
public sealed class CodeScene : SceneSource
{
    readonly Action<Scene> _build;
    public CodeScene(string name, Action<Scene> build) : base(name) => _build = build;
    public override void Build(Scene scene) => _build(scene);
}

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
