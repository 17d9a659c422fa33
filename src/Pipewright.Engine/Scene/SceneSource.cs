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
