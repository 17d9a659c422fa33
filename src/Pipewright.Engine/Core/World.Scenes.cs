namespace Pipewright.Engine;

// A world's scenes: load requests, building a scene (here or on a worker) and starting it on the owner thread, and shutting down.
public sealed partial class World
{
    /// <summary>Asks for the build scene at <paramref name="buildIndex"/>; it loads at the end of this frame.</summary>
    public void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build has {Scenes.Count} scenes.");
        _requestedScene = Scenes[buildIndex];
        _requestedIndex = buildIndex;
    }

    /// <summary>Asks for a scene by name; it loads at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        var source = Scenes.Find(name) ?? throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        _requestedScene = source;
        _requestedIndex = Scenes.IndexOf(name);
    }

    /// <summary>
    /// Asks for a scene that need not be in the list (a level made at run time); it loads at the end of
    /// this frame, with the build index of a listed scene of the same name or −1.
    /// </summary>
    public void LoadScene(SceneSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        _requestedScene = source;
        _requestedIndex = Scenes.IndexOf(source.Name);
    }

    /// <summary>Whether a load has been asked for and not yet happened.</summary>
    public bool IsLoadPending => _requestedScene != null;

    /// <summary>Loads a build scene at once (hosts and tests, outside a frame). False when its source is broken.</summary>
    public bool LoadSceneNow(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Scenes.Count)
            throw new ArgumentOutOfRangeException(nameof(buildIndex), buildIndex, $"The build has {Scenes.Count} scenes.");
        return LoadNow(Scenes[buildIndex], buildIndex);
    }

    /// <summary>Loads a scene by name at once. False when its source is broken.</summary>
    public bool LoadSceneNow(string name)
    {
        var source = Scenes.Find(name) ?? throw new ArgumentException($"No scene named '{name}'.", nameof(name));
        return LoadNow(source, Scenes.IndexOf(name));
    }

    /// <summary>Loads a scene source that need not be in the list (tests).</summary>
    public bool LoadSceneNow(SceneSource source) => LoadNow(source, Scenes.IndexOf(source.Name));

    /// <summary>Raised after a scene has been loaded and created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Raised when a scene's source is broken; the scene that was running goes on.</summary>
    public event Action<SceneSource>? SceneLoadFailed;

    readonly HashSet<string> _unloadable = new(StringComparer.Ordinal);

    /// <summary>
    /// Whether the scene <paramref name="name"/> failed to load in this run (and has not loaded since):
    /// the level flow skips it rather than trying a broken file again and again.
    /// </summary>
    public bool FailedToLoad(string name) => _unloadable.Contains(name);

    bool LoadNow(SceneSource source, int buildIndex)
    {
        Owner.Check("Loading a scene");
        return LoadPrepared(Prepare(source, buildIndex));
    }

    /// <summary>
    /// Builds the objects of <paramref name="source"/> without running a single component step, so the
    /// slow part of a load can run on another thread while the owner opens a window;
    /// <see cref="LoadPrepared"/> then starts the scene on the owner thread. Until then the owner thread
    /// leaves this world alone. A broken source is reported by <see cref="LoadPrepared"/>.
    /// </summary>
    public PreparedScene PrepareScene(SceneSource source) => Prepare(source, Scenes.IndexOf(source.Name));

    // The thread building a prepared scene, which may copy and destroy objects of that scene.
    int _builderThread;

    void CheckOwnerOrBuilder(string what)
    {
        if (_building != null && Environment.CurrentManagedThreadId == _builderThread) return;
        Owner.Check(what);
    }

    PreparedScene Prepare(SceneSource source, int buildIndex)
    {
        using var _ = Enter();
        // Build the new scene whole before touching the old one, so a broken source leaves the old scene running.
        var next = new Scene(this, source.Name, buildIndex);
        var outer = _building;
        int outerBuilder = _builderThread;
        _building = next;
        _builderThread = Environment.CurrentManagedThreadId;
        _deferCreation++;
        try
        {
            source.Build(next);
            return new PreparedScene(this, source, next, null);
        }
        catch (Exception e)
        {
            return new PreparedScene(this, source, null, $"Scene '{source.Name}' failed to load: {(e is SceneLoadException ? e.Message : e.ToString())}");
        }
        finally { _deferCreation--; _building = outer; _builderThread = outerBuilder; }
    }

    /// <summary>
    /// Starts a scene <see cref="PrepareScene"/> built: the old scene is unloaded, then every component
    /// of the new one gets OnCreate, here on the owner thread. False, with the error logged and the old
    /// scene going on, when the source was broken.
    /// </summary>
    public bool LoadPrepared(PreparedScene prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        Owner.Check("Starting a scene");
        if (prepared.World != this) throw new ArgumentException("The scene was prepared for another world.", nameof(prepared));
        if (!prepared.TryTake(out var next))
        {
            if (prepared.Error != null) Log.Error(prepared.Error);
            else throw new InvalidOperationException($"Scene '{prepared.Source.Name}' was already started.");
            _unloadable.Add(prepared.Source.Name);
            SceneLoadFailed?.Invoke(prepared.Source);
            return false;
        }
        using var _ = Enter();
        _unloadable.Remove(prepared.Source.Name);
        UnloadCurrent();
        Scene = next;
        _started = true;
        HierarchyChanged();
        foreach (var root in next.RootList.ToArray()) RunCreation(root);
        SceneLoaded?.Invoke(next);
        return true;
    }

    /// <summary>
    /// Ends the world: the active scene is unloaded whole (OnDestroy for each created component), so
    /// components that keep player data can write what is left. Hosts call it when the program quits.
    /// </summary>
    public void Shutdown()
    {
        Owner.Check("Shutting the world down");
        using var _ = Enter();
        _requestedScene = null;
        UnloadCurrent();
        Audio.StopAll();
        Scene = new Scene(this, EmptySceneName, -1);
        HierarchyChanged();
    }

    void UnloadCurrent()
    {
        var old = Scene;
        foreach (var root in old.RootList.ToArray())
        {
            MarkDestroyed(root);
            CallOnDestroy(root);
        }
        old.RootList.Clear();
        _destroyed.Clear();
        _destroyedComponents.Clear();
        _delayedDestroy.Clear();
        _pendingFirstFrame.Clear();
        Sequences.StopAll();
        Physics.Clear();
        Ui.Clear();
        Debug.Clear();
    }
}
