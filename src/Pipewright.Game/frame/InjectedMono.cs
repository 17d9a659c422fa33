using Pipewright.Engine;
using Pipewright.Game.Level;

namespace Pipewright.Game.Frame;

/// <summary>
/// Base of every wired component. At creation it hands itself to the scene's <see cref="MonoDI"/>,
/// which fills its marked fields; then the container runs <see cref="OnSyncStart"/> over every wired
/// component of the scene, then <see cref="OnSyncAfterStart"/> over every one. A component copied during
/// play runs both phases inside its creation.
/// </summary>
public abstract class InjectedMono : Component
{
    [In] protected SignalBus _signalBus = null!;
    [In] protected SceneProgression _sceneProgression = null!;

    /// <summary>The scene's bus (for tests and tools).</summary>
    public SignalBus SignalBus => _signalBus;

    // Sealed: every wired component must register, so no derived class may replace this step.
    protected sealed override void OnCreate()
    {
        var container = MonoDI.Instance;
        if (container == null)
        {
            World.Log.Error($"{this}: no active MonoDI in the scene; the component stays unwired.");
            return;
        }
        container.FixDependencies(this);
    }

    /// <summary>Phase one: subscribe to signals here.</summary>
    public virtual void OnSyncStart() { }

    /// <summary>Phase two: every subscription of the scene is in place.</summary>
    public virtual void OnSyncAfterStart() { }
}

/// <summary>A scene-wide single-instance component that lives outside the system object and is offered for injection.</summary>
public abstract class SingleMono : InjectedMono;
