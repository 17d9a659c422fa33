namespace Pipewright.Engine;

/// <summary>
/// Base of everything that lives on a <see cref="SceneObject"/>.
/// <para>
/// Steps, each called only while the object is active in the hierarchy and the component is enabled:
/// <list type="number">
/// <item><see cref="OnCreate"/> once, when the object is first active after creation or load. A scene
/// load builds every object first and then runs OnCreate in hierarchy order; a copy made by
/// Instantiate gets it inside that call.</item>
/// <item><see cref="OnFirstFrame"/> once, in the first frame after creation, before the first OnFrame. A
/// scene loaded at the end of a frame gets it right after the load, before the host draws, so no
/// picture ever shows a scene before its start.</item>
/// <item>Per frame, in this order: input is sampled (and user-interface events routed); OnFirstFrame of
/// new components in creation order; zero or more fixed physics steps, each running
/// <see cref="OnFixedStep"/> in hierarchy order, then moving the bodies, then sending contact and trigger
/// events; <see cref="OnFrame"/> in hierarchy order; timed sequences and invokes whose wait is over;
/// <see cref="OnAfterFrame"/> in hierarchy order; destroyed components, then destroyed objects, leave
/// (with <see cref="OnDestroy"/>, in the order they were destroyed) and a requested scene load happens
/// (with the new scene's OnFirstFrame); the host draws.</item>
/// </list>
/// </para>
/// </summary>
public abstract class Component
{
    SceneObject? _object;
    bool _enabled = true;

    internal bool Created;
    internal bool FirstFrameDone;
    internal bool DestroyCalled;
    internal bool DestroyStepRan;
    internal bool ObjectRuns; // the object's "live and active in the hierarchy", kept here by the object
    internal List<Sequence>? Sequences;

    /// <summary>The object this component lives on.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal SceneObject? ObjectOrNull => _object;
    internal void Attach(SceneObject owner) => _object = owner;

    public World World => Object.World;
    public Node Node => Object.Node;

    /// <summary>Switches this component alone; a disabled component gets no steps.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (value && _object is { } o && !Created) o.World.TryCreate(this);
        }
    }

    /// <summary>True once the component or its object was destroyed (or its scene unloaded).</summary>
    public bool IsDestroyed => _object == null || _object.IsDestroyed || DestroyCalled;

    /// <summary>True when steps run: object active in the hierarchy, component enabled, not destroyed.</summary>
    public bool IsActiveAndEnabled => _enabled && !DestroyCalled && ObjectRuns;

    /// <summary>
    /// Whether this is one of the engine's own kinds (camera, canvas, renderer, collider, body,
    /// animator, particle effect, UI rectangle) rather than game code or a user-interface element.
    /// </summary>
    public virtual bool IsBuiltIn => false;

    protected internal virtual void OnCreate() { }
    protected internal virtual void OnFirstFrame() { }
    protected internal virtual void OnFrame() { }

    /// <summary>
    /// Once per physics step, before the bodies move, with <see cref="Time.FixedDelta"/> as the step's time:
    /// a frame may run none, one or several. Input edges read here count once per step, not once per frame
    /// (see <see cref="Input"/>). Only types that override it are walked.
    /// </summary>
    protected internal virtual void OnFixedStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnContactBegin(Contact contact) { }
    protected internal virtual void OnContactStay(Contact contact) { }
    protected internal virtual void OnTriggerBegin(Collider other) { }
    protected internal virtual void OnTriggerEnd(Collider other) { }

    // Look-ups on this component's object, for convenience.
    public T? GetComponent<T>() where T : class => Object.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => Object.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => Object.GetComponentInParent<T>();

    /// <summary>
    /// Starts a timed sequence on this component. Its first step runs inside this call. It ends when it
    /// finishes, when stopped, when this component is destroyed or when its object is deactivated.
    /// </summary>
    public SequenceHandle StartSequence(IEnumerator<Wait> routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Sequences.Start(this, routine);
    }

    /// <summary>Stops every timed sequence and scheduled call of this component.</summary>
    public void StopAllSequences()
    {
        if (Sequences == null) return;
        foreach (var s in Sequences.ToArray()) s.Stop();
    }

    /// <summary>
    /// Calls the parameterless method <paramref name="methodName"/> of this component after
    /// <paramref name="delay"/> seconds, then every <paramref name="repeat"/> seconds when repeat is positive.
    /// </summary>
    public void Invoke(string methodName, float delay, float repeat = 0f)
    {
        // Checked here, where the caller is, rather than when the scheduled call first waits.
        if (!float.IsFinite(delay)) throw new ArgumentOutOfRangeException(nameof(delay), delay, "A delay needs a finite number of seconds.");
        if (!float.IsFinite(repeat)) throw new ArgumentOutOfRangeException(nameof(repeat), repeat, "A repeat needs a finite number of seconds.");
        var method = Invoker.Find(GetType(), methodName);
        World.Sequences.Start(this, Invoker.Run(this, method, delay, repeat), methodName);
    }

    /// <summary>Cancels scheduled calls of <paramref name="methodName"/>, or all when null.</summary>
    public void CancelInvoke(string? methodName = null)
    {
        if (Sequences == null) return;
        foreach (var s in Sequences.ToArray())
            if (s.InvokeMethod != null && (methodName == null || s.InvokeMethod == methodName)) s.Stop();
    }

    /// <summary>Whether a scheduled call of <paramref name="methodName"/> is pending.</summary>
    public bool IsInvoking(string methodName) => Sequences?.Any(s => s.InvokeMethod == methodName && s.IsRunning) == true;

    public override string ToString() => _object == null ? GetType().Name : $"{_object.Path} ({GetType().Name})";
}
