namespace Pipewright.Engine;

/// <summary>
/// A scene whose objects <see cref="World.PrepareScene"/> built and none of whose components has run
/// a step yet; <see cref="World.LoadPrepared"/> starts it, once.
/// </summary>
public sealed class PreparedScene
{
    Scene? _scene;

    internal PreparedScene(World world, SceneSource source, Scene? scene, string? error)
    {
        World = world;
        Source = source;
        _scene = scene;
        Error = error;
    }

    public World World { get; }
    public SceneSource Source { get; }

    /// <summary>Why the source could not be built, or null when it was.</summary>
    public string? Error { get; }

    internal bool TryTake(out Scene scene)
    {
        scene = _scene!;
        _scene = null;
        return scene != null;
    }
}
