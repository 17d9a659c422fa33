using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Settings for a new <see cref="World"/>.</summary>
public sealed class WorldOptions
{
    /// <summary>Seed of <see cref="World.Random"/>.</summary>
    public int Seed { get; init; } = 1;

    /// <summary>Folder of the preferences file and other player data; null keeps preferences in memory.</summary>
    public string? DataDirectory { get; init; }

    /// <summary>Folder of scenes, templates and assets.</summary>
    public string? ContentDirectory { get; init; }

    /// <summary>A log to share; a new one when null.</summary>
    public Log? Log { get; init; }
}

/// <summary>
/// Owns the loaded scene, the clock, input, physics, the user interface, preferences, the log, the
/// build list and a seeded random source. A host drives it one frame at a time with <see cref="Step"/>.
/// </summary>
public sealed partial class World
{
    [ThreadStatic] static World? _current;

    /// <summary>The world whose frame (or load, or copy) is running on this thread.</summary>
    public static World? Current => _current;

    readonly List<Component> _frameOrder = new();      // components with a frame step, in hierarchy order
    readonly List<Component> _afterFrameOrder = new(); // components with an after-frame step, in hierarchy order
    readonly List<Component> _fixedOrder = new();      // components with a fixed step, in hierarchy order
    bool _frameOrderDirty = true;
    readonly List<Component> _pendingFirstFrame = new();
    readonly List<Component> _firstFramePass = new();
    readonly List<SceneObject> _destroyed = new();
    readonly List<Component> _destroyedComponents = new();
    readonly List<Component> _destroyWalk = new();
    readonly List<(SceneObject Target, double Due)> _delayedDestroy = new();
    int _deferCreation;
    SceneSource? _requestedScene;
    Scene? _building;
    int _requestedIndex;
    double _physicsAccumulator;

    public World(WorldOptions? options = null)
    {
        options ??= new WorldOptions();
        Owner = new ThreadOwner();
        Log = options.Log ?? new Log();
        Random = new SeededRandom(options.Seed);
        Time = new Time();
        Input = new Input(this);
        Physics = new Physics(this);
        Ui = new Ui(this);
        Debug = new DebugDraw(Time);
        Scenes = new SceneList();
        DataDirectory = options.DataDirectory;
        ContentDirectory = options.ContentDirectory;
        Preferences = new Preferences(options.DataDirectory == null ? null : System.IO.Path.Combine(options.DataDirectory, Preferences.FileName), Log, Owner);
        Sequences = new SequenceRunner(this);
        Audio = new Audio(Log, Owner);
        Scene = new Scene(this, "(empty)", -1);
    }

    /// <summary>The thread this world belongs to: the one that made it. Every component step runs there.</summary>
    public ThreadOwner Owner { get; }

    public Time Time { get; }
    public Input Input { get; }
    public Physics Physics { get; }
    public Ui Ui { get; }
    public Preferences Preferences { get; }
    public Log Log { get; }
    public SceneList Scenes { get; }
    public SeededRandom Random { get; }
    public DebugDraw Debug { get; }

    /// <summary>Named sounds, volume and mute; silent until a host gives it an output.</summary>
    public Audio Audio { get; }
    public string? DataDirectory { get; }
    public string? ContentDirectory { get; }
    internal SequenceRunner Sequences { get; }

    /// <summary>Set by <see cref="RequestQuit"/>: the host ends the run after the frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Asks the host to end the run once the current frame is done (a Quit button).</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>The active scene.</summary>
    public Scene Scene { get; private set; }

    /// <summary>Shared services that hosts and loaders hang on the world (content library, window, ...).</summary>
    public Dictionary<Type, object> Services { get; } = new();

    public T? GetService<T>() where T : class => Services.TryGetValue(typeof(T), out var s) ? (T)s : null;
    public void SetService<T>(T service) where T : class => Services[typeof(T)] = service;

    /// <summary>Makes this the current world until the scope is disposed.</summary>
    public Scope Enter() => new(this);

    public readonly struct Scope : IDisposable
    {
        readonly World? _previous;
        internal Scope(World world) { _previous = _current; _current = world; }
        public void Dispose() => _current = _previous;
    }

    // ---------------------------------------------------------------- the frame

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> of real time.</summary>
    public void Step(float deltaSeconds)
    {
        Owner.Check("A frame");
        using var _ = Enter();
        float delta = MathF.Max(0f, deltaSeconds) * Time.Scale;
        Time.Delta = delta;
        Time.Now += delta;
        Time.FrameCount++;

        // Debug lines of the last frame have been drawn; drop those whose time is over.
        if (Debug.Lines.Count > 0) Debug.Expire(Time.Now);

        // 1. input, and user-interface events from it
        Input.Sample(keepForSteps: delta > 0f);
        Ui.RoutePointer();

        // 2. first frame of components created since the last frame
        RunFirstFrames();

        // 3. fixed physics steps, at most a few per frame so a stall does not snowball
        _physicsAccumulator += delta;
        int steps = 0;
        while (_physicsAccumulator + 1e-9 >= Time.FixedDelta && steps < MaxPhysicsStepsPerFrame)
        {
            _physicsAccumulator -= Time.FixedDelta;
            RunFixedSteps();
            Physics.Step(Time.FixedDelta);
            steps++;
        }
        if (steps == MaxPhysicsStepsPerFrame && _physicsAccumulator > Time.FixedDelta) _physicsAccumulator = 0;

        // 4. every component's frame
        RefreshFrameOrder();
        RunPass(_frameOrder, afterFrame: false);

        // 5. timed sequences
        Sequences.Resume();

        // 6. after-frame
        RefreshFrameOrder();
        RunPass(_afterFrameOrder, afterFrame: true);

        // 7. removals, then a requested load
        EndOfFrame();

        // Loops are kept going by the output, after the frame that may have stopped them.
        Audio.Update();
    }

    internal const int MaxPhysicsStepsPerFrame = 8;

    void RunFixedSteps()
    {
        RefreshFrameOrder();
        Input.BeginFixedStep();
        for (int i = 0; i < _fixedOrder.Count; i++)
        {
            var c = _fixedOrder[i];
            if (!c.FirstFrameDone || !c.IsActiveAndEnabled) continue;
            try { c.OnFixedStep(); } catch (Exception e) { Log.Error($"{c}: OnFixedStep failed: {e}"); }
        }
        Input.EndFixedStep();
    }

    /// <summary>
    /// One frame or after-frame step of every component of <paramref name="order"/>. The guard sits
    /// outside the loop and re-enters it after a failure, so the loop itself runs without a protected
    /// region per call.
    /// </summary>
    void RunPass(List<Component> order, bool afterFrame)
    {
        int i = 0;
        while (i < order.Count)
        {
            try
            {
                for (; i < order.Count; i++)
                {
                    var c = order[i];
                    if (!c.FirstFrameDone || !c.IsActiveAndEnabled) continue;
                    if (afterFrame) c.OnAfterFrame();
                    else c.OnFrame();
                }
            }
            catch (Exception e)
            {
                Log.Error($"{order[i]}: {(afterFrame ? "OnAfterFrame" : "OnFrame")} failed: {e}");
                i++;
            }
        }
    }

    void RunFirstFrames()
    {
        if (_pendingFirstFrame.Count == 0) return;
        _firstFramePass.Clear();
        _firstFramePass.AddRange(_pendingFirstFrame);
        _pendingFirstFrame.Clear();
        foreach (var c in _firstFramePass)
        {
            if (c.IsDestroyed) continue;
            if (!c.IsActiveAndEnabled) { _pendingFirstFrame.Add(c); continue; }
            c.FirstFrameDone = true;
            try { c.OnFirstFrame(); } catch (Exception e) { Log.Error($"{c}: OnFirstFrame failed: {e}"); }
        }
        _firstFramePass.Clear();
    }

    void RefreshFrameOrder()
    {
        if (!_frameOrderDirty) return;
        _frameOrderDirty = false;
        _frameOrder.Clear();
        _afterFrameOrder.Clear();
        _fixedOrder.Clear();
        var roots = Scene.RootList;
        for (int i = 0; i < roots.Count; i++) CollectFrameOrder(roots[i]);
    }

    void CollectFrameOrder(SceneObject o)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            var steps = StepOverrides.Of(c.GetType());
            if ((steps & StepOverrides.Steps.Frame) != 0) _frameOrder.Add(c);
            if ((steps & StepOverrides.Steps.AfterFrame) != 0) _afterFrameOrder.Add(c);
            if ((steps & StepOverrides.Steps.FixedStep) != 0) _fixedOrder.Add(c);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectFrameOrder(children[i]);
    }

    /// <summary>
    /// Grows whenever objects or components are added, moved or removed. A host or cache that keeps lists
    /// of what the hierarchy holds (the drawer's renderers, the interface's elements) walks
    /// <see cref="Scene.RootObjects"/> again only when this has changed since its last walk.
    /// </summary>
    public int HierarchyVersion { get; private set; }

    internal void HierarchyChanged()
    {
        _frameOrderDirty = true;
        HierarchyVersion++;
    }

    void EndOfFrame()
    {
        if (_delayedDestroy.Count > 0)
        {
            // In the order they were asked for, so OnDestroy runs in that order too.
            int keep = 0;
            for (int i = 0; i < _delayedDestroy.Count; i++)
            {
                var entry = _delayedDestroy[i];
                if (Time.Now + 1e-6 < entry.Due) _delayedDestroy[keep++] = entry;
                else Destroy(entry.Target);
            }
            _delayedDestroy.RemoveRange(keep, _delayedDestroy.Count - keep);
        }
        FlushDestroyed();
        if (_requestedScene != null)
        {
            var source = _requestedScene;
            _requestedScene = null;
            // The new scene's first-frame step (where the start pass runs) follows at once, before the
            // host draws: no frame ever shows a scene that has not started.
            if (LoadNow(source, _requestedIndex)) RunFirstFrames();
        }
    }

    void FlushDestroyed()
    {
        // OnDestroy may destroy further components and objects, or add components; they are
        // taken in this same frame, and every walk below runs over a copy, never a live list.
        while (_destroyedComponents.Count > 0 || _destroyed.Count > 0)
        {
            if (_destroyedComponents.Count > 0)
            {
                _destroyWalk.Clear();
                _destroyWalk.AddRange(_destroyedComponents);
                _destroyedComponents.Clear();
                for (int i = 0; i < _destroyWalk.Count; i++) RunOnDestroy(_destroyWalk[i]);
                for (int i = 0; i < _destroyWalk.Count; i++) _destroyWalk[i].ObjectOrNull?.RemoveComponentRaw(_destroyWalk[i]);
                _destroyWalk.Clear();
                HierarchyChanged();
                continue;
            }
            var batch = _destroyed.ToArray();
            _destroyed.Clear();
            foreach (var o in batch)
            {
                if (o.Parent != null && !o.Parent.IsDestroyed) o.Parent.DetachRaw(o);
                else if (o.Parent == null) o.Scene?.RootList.Remove(o);
                CallOnDestroy(o);
            }
            HierarchyChanged();
        }
    }

    /// <summary>OnDestroy over an object's tree in hierarchy order, walked from a snapshot taken first.</summary>
    void CallOnDestroy(SceneObject o)
    {
        int start = _destroyWalk.Count;
        CollectTree(o, _destroyWalk);
        for (int i = start; i < _destroyWalk.Count; i++) RunOnDestroy(_destroyWalk[i]);
        _destroyWalk.RemoveRange(start, _destroyWalk.Count - start);
    }

    static void CollectTree(SceneObject o, List<Component> into)
    {
        into.AddRange(o.Components);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i], into);
    }

    void RunOnDestroy(Component c)
    {
        c.DestroyCalled = true;
        if (c.DestroyStepRan) return;
        c.DestroyStepRan = true;
        if (!c.Created) return;
        try { c.OnDestroy(); } catch (Exception e) { Log.Error($"{c}: OnDestroy failed: {e}"); }
    }

    // ---------------------------------------------------------------- creation

    internal void ComponentAdded(SceneObject owner, Component component)
    {
        if (_deferCreation > 0 || owner.Scene != Scene || owner.IsDestroyed) return;
        if (owner.ActiveInHierarchy) TryCreate(component);
    }

    internal void TryCreate(Component c)
    {
        if (c.Created || !c.Enabled || _deferCreation > 0) return;
        var o = c.ObjectOrNull;
        if (o == null || o.IsDestroyed || o.Scene != Scene || !o.ActiveInHierarchy) return;
        if (!Owner.IsCurrent) throw Owner.Wrong($"{c}: OnCreate");
        c.Created = true;
        _pendingFirstFrame.Add(c);
        using var _ = Enter();
        try { c.OnCreate(); } catch (Exception e) { Log.Error($"{c}: OnCreate failed: {e}"); }
    }

    /// <summary>Runs OnCreate over an object and its active descendants, in hierarchy order.</summary>
    internal void RunCreation(SceneObject root)
    {
        if (root.IsDestroyed || !root.ActiveInHierarchy) return;
        var components = root.Components;
        for (int i = 0; i < components.Count; i++) TryCreate(components[i]);
        var children = root.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].ActiveSelf) RunCreation(children[i]);
    }

    /// <summary>The scene new objects go to: the one being built while a load builds it, else the active one.</summary>
    Scene TargetScene => _building ?? Scene;

    /// <summary>Creates an object in the active scene (in the scene being built, when called from its build).</summary>
    public SceneObject CreateObject(string name, SceneObject? parent = null) => TargetScene.CreateObject(name, parent);

    /// <summary>Creates a template object: it belongs to no scene and never runs; copy it with <see cref="Instantiate(SceneObject, Vector3?, Quaternion?, SceneObject?)"/>.</summary>
    public SceneObject CreateTemplate(string name, SceneObject? parent = null)
    {
        var o = new SceneObject(this, name, null);
        parent?.AttachChildRaw(o);
        return o;
    }

    /// <summary>
    /// Copies <paramref name="original"/> and its whole tree into the active scene (into the scene being
    /// built, when called from its build; creation then waits for the whole scene). Scene fields are copied;
    /// references into the copied tree point to the copies; other references are kept; lists and arrays are
    /// new. Every component of the copy gets OnCreate before this returns.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy destroyed object {original.Path}.", nameof(original));
        CheckOwnerOrBuilder("Copying an object");
        using var _ = Enter();
        SceneObject copy;
        _deferCreation++;
        try
        {
            copy = Cloner.Copy(this, original, TargetScene, parent);
            if (position.HasValue) copy.Node.Position = position.Value;
            if (rotation.HasValue) copy.Node.Rotation = rotation.Value;
        }
        finally { _deferCreation--; }
        HierarchyChanged();
        RunCreation(copy);
        return copy;
    }

    /// <summary>Copies the object of <paramref name="original"/> and returns the matching component of the copy.</summary>
    public T Instantiate<T>(T original, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null) where T : Component
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException($"Cannot copy destroyed component {original}.", nameof(original));
        var source = original.Object;
        // The copy leaves out components already destroyed, so count only the live ones before the original.
        int index = 0;
        foreach (var c in source.Components)
        {
            if (ReferenceEquals(c, original)) break;
            if (!c.DestroyCalled) index++;
        }
        var copy = Instantiate(source, position, rotation, parent);
        return (T)copy.Components[index];
    }

    /// <summary>
    /// Destroys an object and its tree: at once it counts as destroyed (no more steps, not found by
    /// look-ups); it leaves, with OnDestroy, at the end of the frame. With a delay, all that happens then.
    /// </summary>
    public void Destroy(SceneObject target, float delay = 0f)
    {
        CheckOwnerOrBuilder("Destroying an object");
        if (target.IsDestroyed) return;
        if (delay > 0f) { _delayedDestroy.Add((target, Time.Now + delay)); return; }
        MarkDestroyed(target);
        _destroyed.Add(target);
        HierarchyChanged();
    }

    /// <summary>
    /// Destroys one component: at once it counts as destroyed (no more steps, not found by look-ups); it
    /// leaves its object, with OnDestroy, at the end of the frame, like a destroyed object.
    /// </summary>
    public void Destroy(Component component)
    {
        ArgumentNullException.ThrowIfNull(component);
        CheckOwnerOrBuilder("Destroying a component");
        if (component.DestroyCalled) return;
        component.StopAllSequences();
        component.DestroyCalled = true;
        _destroyedComponents.Add(component);
        HierarchyChanged();
    }

    void MarkDestroyed(SceneObject o)
    {
        o.IsDestroyed = true;
        // Index walks: stopping a sequence runs its finally blocks, which may add components or children.
        var components = o.Components;
        for (int i = 0; i < components.Count; i++) components[i].StopAllSequences();
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) MarkDestroyed(children[i]);
    }

    // ---------------------------------------------------------------- scenes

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
        Scene = new Scene(this, "(empty)", -1);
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

    // ---------------------------------------------------------------- look-ups

    /// <summary>The first component of kind <typeparamref name="T"/> on an active object, in hierarchy order, or null (a disabled component still counts).</summary>
    public T? FindFirst<T>() where T : class
    {
        foreach (var root in Scene.RootList)
        {
            if (root.IsDestroyed || !root.ActiveSelf) continue;
            if (root.GetComponentInChildren<T>() is { } t) return t;
        }
        return null;
    }

    /// <summary>Every component of kind <typeparamref name="T"/> in the scene, in hierarchy order.</summary>
    public List<T> FindAll<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in Scene.RootList)
            list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list;
    }

    /// <summary>Active objects with <paramref name="tag"/>, in hierarchy order.</summary>
    public List<SceneObject> FindWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var o in Scene.AllObjects(includeInactive: false))
            if (o.Tag == tag) list.Add(o);
        return list;
    }

    /// <summary>Finds an object by path from the active scene's roots.</summary>
    public SceneObject? Find(string path) => Scene.FindByPath(path);
}
