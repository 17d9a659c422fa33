namespace Pipewright.Engine;

/// <summary>
/// The world's sound: named sounds (<see cref="Define"/>) played once, looped and stopped, under one
/// volume and a mute switch. The service keeps the state, so what is heard is the same whichever
/// <see cref="Output"/> carries it out: muted, or at volume 0, nothing reaches the output, and loops
/// that run meanwhile start there again when sound comes back. A name that was never defined is
/// a warning (once per name) and silence.
/// </summary>
public sealed class Audio
{
    readonly Log _log;
    readonly Dictionary<string, SoundRecipe> _sounds = new(StringComparer.Ordinal);
    readonly HashSet<string> _loops = new(StringComparer.Ordinal);
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    IAudioOutput _output = SilentAudioOutput.Instance;
    float _volume = 1f;
    bool _muted;

    readonly ThreadOwner? _owner;

    internal Audio(Log log, ThreadOwner? owner = null)
    {
        _log = log;
        _owner = owner;
    }

    void Check(string what) => _owner?.Check(what);

    /// <summary>Where sound goes; silence until a host sets one. A new output gets every sound, the volume and the running loops.</summary>
    public IAudioOutput Output
    {
        get => _output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            Check("Audio.Output");
            if (ReferenceEquals(value, _output)) return;
            if (Audible) foreach (var name in _loops) _output.StopLoop(name);
            _output = value;
            foreach (var (name, recipe) in _sounds) _output.Load(name, recipe);
            _output.SetVolume(_volume);
            if (Audible) foreach (var name in _loops) _output.StartLoop(name);
        }
    }

    /// <summary>The level of all sound, 0..1 (values outside are clamped).</summary>
    public float Volume
    {
        get => _volume;
        set
        {
            Check("Audio.Volume");
            bool wasAudible = Audible;
            _volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            _output.SetVolume(_volume);
            Reconcile(wasAudible);
        }
    }

    /// <summary>Silences everything without forgetting the volume.</summary>
    public bool Muted
    {
        get => _muted;
        set
        {
            Check("Audio.Muted");
            bool wasAudible = Audible;
            _muted = value;
            Reconcile(wasAudible);
        }
    }

    /// <summary>Whether anything can be heard now.</summary>
    public bool Audible => !_muted && _volume > 0f;

    public IReadOnlyCollection<string> Names => _sounds.Keys;

    public bool IsDefined(string name) => _sounds.ContainsKey(name);

    /// <summary>Whether a loop of <paramref name="name"/> is running (also while muted).</summary>
    public bool IsLooping(string name) => _loops.Contains(name);

    /// <summary>Adds or replaces the sound <paramref name="name"/>.</summary>
    public void Define(string name, SoundRecipe recipe)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(recipe);
        Check("Audio.Define");
        _sounds[name] = recipe;
        _output.Load(name, recipe);
    }

    /// <summary>Plays <paramref name="name"/> once.</summary>
    public void Play(string name)
    {
        Check("Audio.Play");
        if (!Known(name) || !Audible) return;
        _output.Play(name);
    }

    /// <summary>Starts <paramref name="name"/> looping; a loop that runs goes on as it is.</summary>
    public void Loop(string name)
    {
        Check("Audio.Loop");
        if (!Known(name) || !_loops.Add(name)) return;
        if (Audible) _output.StartLoop(name);
    }

    public void Stop(string name)
    {
        Check("Audio.Stop");
        if (!_loops.Remove(name)) return;
        if (Audible) _output.StopLoop(name);
    }

    public void StopAll()
    {
        foreach (var name in _loops.ToArray()) Stop(name);
    }

    /// <summary>Once a frame, after the world's frame.</summary>
    internal void Update() => _output.Update();

    void Reconcile(bool wasAudible)
    {
        if (wasAudible == Audible) return;
        foreach (var name in _loops)
        {
            if (Audible) _output.StartLoop(name);
            else _output.StopLoop(name);
        }
    }

    bool Known(string name)
    {
        if (name != null && _sounds.ContainsKey(name)) return true;
        if (_warned.Add(name ?? "")) _log.Warning($"No sound named '{name}'; it plays as silence.");
        return false;
    }
}
