namespace Pipewright.Engine;

/// <summary>A timed call of an animator: while <see cref="Parameter"/> holds, <see cref="Method"/> of the object's components is called <see cref="Time"/> seconds after it turned true.</summary>
public sealed class AnimatorEvent
{
    public string Parameter = "";
    public float Time;
    public string Method = "";
}

/// <summary>
/// Boolean parameters, and timed events that call a named parameterless method on the object's
/// components while a parameter holds. Each event fires once each time its parameter turns true.
/// </summary>
public sealed class Animator : BuiltInComponent
{
    public List<AnimatorEvent> Events = new();

    readonly Dictionary<string, bool> _bools = new();
    readonly Dictionary<string, double> _since = new();
    readonly HashSet<AnimatorEvent> _fired = new();

    public void SetBool(string name, bool value)
    {
        bool old = _bools.GetValueOrDefault(name);
        _bools[name] = value;
        if (value && !old)
        {
            _since[name] = ObjectWorldTime();
            _fired.RemoveWhere(e => e.Parameter == name);
        }
    }

    public bool GetBool(string name) => _bools.GetValueOrDefault(name);

    double ObjectWorldTime() => ObjectOrNullWorld?.Time.Now ?? 0;
    World? ObjectOrNullWorld => IsDestroyed ? null : World;

    protected internal override void OnFrame()
    {
        foreach (var e in Events)
        {
            if (_fired.Contains(e) || !GetBool(e.Parameter)) continue;
            if (World.Time.Now - _since.GetValueOrDefault(e.Parameter) + 1e-6 < e.Time) continue;
            _fired.Add(e);
            SendMessage(e.Method);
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
