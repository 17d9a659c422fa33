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

    void SendMessage(string method)
    {
        foreach (var c in Object.Components)
        {
            var m = c.GetType().GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
            if (m == null) continue;
            try { m.Invoke(c, null); }
            catch (System.Reflection.TargetInvocationException ex) { World.Log.Error($"{c}: animator event {method} failed: {ex.InnerException}"); }
        }
    }
}
