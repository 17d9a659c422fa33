namespace Pipewright.Engine;

/// <summary>
/// Boolean parameters, and timed events that call a named parameterless method on the object's
/// components while a parameter holds. An event fires once each time its parameter turns true, then once
/// per cycle while it holds when it repeats. A frame longer than a cycle fires each cycle it passed (at
/// most <see cref="MaxCallsPerFrame"/>), so a hit per cycle is kept whatever the frame rate.
/// </summary>
public sealed class Animator : BuiltInComponent
{
    public List<AnimatorEvent> Events = new();

    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, double> _since = new();
    readonly Dictionary<AnimatorEvent, int> _fired = new(); // calls since the parameter turned true

    /// <summary>Most calls of one event in one frame, so a stalled frame does not unleash a burst.</summary>
    public const int MaxCallsPerFrame = 4;

    public void SetBool(string name, bool value)
    {
        bool old = _bools.GetValueOrDefault(name);
        _bools[name] = value;
        if (value && !old)
        {
            _since[name] = ObjectWorldTime();
            foreach (var e in Events) if (e.Parameter == name) _fired.Remove(e);
        }
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    double ObjectWorldTime() => ObjectOrNullWorld?.Time.Now ?? 0;
    World? ObjectOrNullWorld => IsDestroyed ? null : World;

    protected internal override void OnFrame()
    {
        for (int i = 0; i < Events.Count; i++)
        {
            var e = Events[i];
            if (!GetBool(e.Parameter)) continue;
            int done = _fired.GetValueOrDefault(e);
            if (done > 0 && !(e.Repeat > 0f)) continue;
            double held = World.Time.Now - _since.GetValueOrDefault(e.Parameter) + 1e-6;
            for (int calls = 0; calls < MaxCallsPerFrame && held >= e.Time + done * (double)e.Repeat; calls++)
            {
                _fired[e] = ++done;
                SendMessage(e.Method);
                if (!(e.Repeat > 0f) || IsDestroyed || !GetBool(e.Parameter)) break;
            }
            if (IsDestroyed) return;
        }
    }

    // Looked up once per component kind and name: a clip that calls every second must not allocate for it.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), System.Reflection.MethodInfo?> _methods = new();

    static System.Reflection.MethodInfo? MethodOf(Type type, string method) =>
        _methods.GetOrAdd((type, method), static key => key.Item1.GetMethod(key.Item2,
            System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes));

    // The calls an event makes, bound to this object's components once (again if its components change).
    readonly Dictionary<string, (int Components, (Component Target, Action Call)[] Calls)> _calls = new();

    void SendMessage(string method)
    {
        var components = Object.Components;
        if (!_calls.TryGetValue(method, out var bound) || bound.Components != components.Count)
        {
            var calls = new List<(Component, Action)>();
            for (int i = 0; i < components.Count; i++)
            {
                var c = components[i];
                if (MethodOf(c.GetType(), method) is not { } m) continue;
                // A method that returns something cannot be bound as an Action; it is called through reflection.
                calls.Add((c, m.ReturnType == typeof(void) ? m.CreateDelegate<Action>(c) : () => m.Invoke(c, null)));
            }
            _calls[method] = bound = (components.Count, calls.ToArray());
        }
        foreach (var (target, call) in bound.Calls)
        {
            if (target.IsDestroyed) continue;
            try { call(); }
            catch (Exception ex)
            {
                var cause = ex is System.Reflection.TargetInvocationException { InnerException: { } inner } ? inner : ex;
                World.Log.Error($"{target}: animator event {method} failed: {cause}");
            }
        }
    }
}
