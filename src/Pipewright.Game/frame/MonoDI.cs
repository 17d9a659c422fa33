using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>
/// The scene's wiring container, on the system object. Its candidates are the script components of
/// the system object and its active descendants, the scene's single-instance components and a new
/// <see cref="SignalBus"/>. Components registered before its first frame are taken through the start
/// pass; later ones through both phases at their creation.
/// </summary>
public sealed class MonoDI : Component
{
    static MonoDI? _instance;

    readonly List<object> _toInject = new();
    readonly GeneralInstaller _generalInstaller = new();
    readonly List<InjectedMono> _injectOnStart = new();
    bool _wasStart;

    /// <summary>The live container of the current scene, found and initialised on first use.</summary>
    public static MonoDI? Instance
    {
        get
        {
            // A container of an unloaded scene, or of another world, counts as none.
            if (_instance is { IsDestroyed: false } live && live.World == World.Current) return live;
            var found = World.Current?.FindFirst<MonoDI>();
            _instance = found;
            found?.Init();
            return found;
        }
    }

    /// <summary>The candidates, in injection order (read-only view for tools and tests).</summary>
    public IReadOnlyList<object> Candidates => _toInject;

    public bool WasStart => _wasStart;

    public SignalBus? Bus { get; private set; }

    /// <summary>Builds the candidate list; runs once per container.</summary>
    public void Init()
    {
        if (_toInject.Count > 0) return;
        foreach (var o in Object.SelfAndDescendants(includeInactive: false))
        {
            foreach (var c in o.Components)
            {
                if (c.IsBuiltIn || c.IsDestroyed) continue;
                _toInject.Add(c);
                if (c is SingleMono)
                    World.Log.Error($"{c}: single-instance components must not be put in the system object; use a regular component instead.");
            }
        }
        foreach (var single in SceneObjectUtils.Find<SingleMono>()) _toInject.Add(single);
        Bus = new SignalBus(World.Log);
        _toInject.Add(Bus);
    }

    /// <summary>Wires one component; registers it for the start pass, or runs both phases now when the pass is over.</summary>
    public void FixDependencies(InjectedMono injectedMono)
    {
        _generalInstaller.Inject(injectedMono, _toInject);
        if (!_wasStart)
        {
            _injectOnStart.Add(injectedMono);
            return;
        }
        injectedMono.OnSyncStart();
        injectedMono.OnSyncAfterStart();
    }

    void Run(InjectedMono component, Action<InjectedMono> phase, string name)
    {
        try { phase(component); }
        catch (Exception e) { World.Log.Error($"{component}: {name} failed: {e}"); }
    }

    protected override void OnFirstFrame()
    {
        if (_toInject.Count == 0) Init();
        // Each phase call is guarded so one failing component cannot keep the rest of the scene unstarted.
        // Index walks: a component copied from inside a phase registers here and is taken through both.
        int startedCount = 0;
        for (; startedCount < _injectOnStart.Count; startedCount++)
            Run(_injectOnStart[startedCount], static m => m.OnSyncStart(), "OnSyncStart");
        for (int i = 0; i < _injectOnStart.Count; i++)
        {
            if (i >= startedCount) Run(_injectOnStart[i], static m => m.OnSyncStart(), "OnSyncStart");
            Run(_injectOnStart[i], static m => m.OnSyncAfterStart(), "OnSyncAfterStart");
        }
        _wasStart = true;
        _injectOnStart.Clear();
    }
}
