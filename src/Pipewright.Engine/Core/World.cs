namespace Pipewright.Engine;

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
        Scene = new Scene(this, EmptySceneName, -1);
    }

    /// <summary>The thread this world belongs to: the one that made it, or took it over before it started. Every component step runs there.</summary>
    public ThreadOwner Owner { get; }

    /// <summary>
    /// Makes the calling thread this world's owner. A program may compose its world on a worker (read the
    /// content, define the sounds, prepare the first scene) while its own thread opens the window, and
    /// hand it over here before the first scene starts; the worker must leave the world alone after.
    /// Throws <see cref="InvalidOperationException"/> once a scene has started or a frame has run: the
    /// components of a running world never change threads.
    /// </summary>
    public void TakeOwnership()
    {
        if (_started || Time.FrameCount > 0)
            throw new InvalidOperationException("A world can change threads only before its first scene starts.");
        Owner.MoveToCurrentThread();
    }

    const string EmptySceneName = "(empty)";

    // Set once the first scene starts; from then on the owner is fixed.
    bool _started;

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
}
