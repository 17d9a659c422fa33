namespace Pipewright.Engine;

/// <summary>What a <see cref="RecordingAudioOutput"/> heard.</summary>
public enum SoundCue { Play, LoopStart, LoopStop }

/// <summary>One sound event at the output, in the frame it happened.</summary>
public readonly record struct HeardSound(long Frame, string Name, SoundCue Cue, float Volume);

/// <summary>
/// An output that writes down what reached it instead of playing it: headless runs use it, and tests
/// read <see cref="Heard"/> to hear a level without an audio device. Sounds held back by mute never
/// reach it.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    readonly World? _world;
    readonly HashSet<string> _looping = new(StringComparer.Ordinal);
    float _volume = 1f;

    /// <param name="world">Stamps each event with the world's frame; without one every frame reads 0.</param>
    public RecordingAudioOutput(World? world = null) => _world = world;

    public List<HeardSound> Heard { get; } = new();

    /// <summary>Names loaded so far.</summary>
    public HashSet<string> Loaded { get; } = new(StringComparer.Ordinal);

    /// <summary>Whether a loop of <paramref name="name"/> runs at the output now.</summary>
    public bool IsLooping(string name) => _looping.Contains(name);

    public float Volume => _volume;

    /// <summary>How many times <paramref name="name"/> was played or its loop started.</summary>
    public int CountOf(string name) => Heard.Count(h => h.Name == name && h.Cue != SoundCue.LoopStop);

    public void Load(string name, SoundRecipe recipe) => Loaded.Add(name);
    public void Play(string name) => Add(name, SoundCue.Play);

    public void StartLoop(string name)
    {
        if (_looping.Add(name)) Add(name, SoundCue.LoopStart);
    }

    public void StopLoop(string name)
    {
        if (_looping.Remove(name)) Add(name, SoundCue.LoopStop);
    }

    public void SetVolume(float volume) => _volume = volume;
    public void Update() { }

    void Add(string name, SoundCue cue) => Heard.Add(new HeardSound(_world?.Time.FrameCount ?? 0, name, cue, _volume));
}
