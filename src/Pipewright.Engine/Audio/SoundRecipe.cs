namespace Pipewright.Engine;

/// <summary>The shape of one oscillator's wave.</summary>
public enum Waveform { Sine, Square, Triangle, Saw, Noise }

/// <summary>
/// One voice of a synthesised sound: a wave whose pitch glides from <see cref="FromHz"/> to
/// <see cref="ToHz"/> over <see cref="Seconds"/>, starting <see cref="Delay"/> seconds into the sound,
/// shaped by a linear attack and release so it never clicks. <see cref="Gain"/> is its peak level
/// (0..1); voices that overlap add up, so keep their sum at or under 1.
/// </summary>
public sealed record Tone(Waveform Wave, float FromHz, float ToHz, float Seconds, float Gain = 0.4f, float Delay = 0f,
    float Attack = 0.005f, float Release = 0.04f);

/// <summary>
/// A sound made by the program itself: voices mixed into one mono clip. Sounds are data, so the game
/// names its own and the window host renders them (<see cref="SoundSynth"/>); nothing is read from disk.
/// </summary>
public sealed record SoundRecipe(IReadOnlyList<Tone> Tones)
{
    public SoundRecipe(params Tone[] tones) : this((IReadOnlyList<Tone>)tones) { }

    /// <summary>Length of the clip: the end of its latest voice.</summary>
    public float Seconds => Tones.Count == 0 ? 0f : Tones.Max(t => t.Delay + t.Seconds);
}
