namespace Pipewright.Engine;

/// <summary>
/// Where <see cref="Audio"/> sends sound: a device in the window host, a recording in headless runs,
/// or nothing. The service decides what is heard (mute, volume, which loops run); an output only
/// carries it out, and may refuse nothing: a sound it cannot play is silence.
/// </summary>
public interface IAudioOutput
{
    /// <summary>Makes <paramref name="name"/> ready to play; called once per name before it first plays.</summary>
    void Load(string name, SoundRecipe recipe);

    /// <summary>Plays the sound once, over whatever else plays (and over itself).</summary>
    void Play(string name);

    /// <summary>Plays the sound over and over until <see cref="StopLoop"/>.</summary>
    void StartLoop(string name);

    void StopLoop(string name);

    /// <summary>The level of everything, 0..1.</summary>
    void SetVolume(float volume);

    /// <summary>Once a frame, after the world's frame: keeps loops going.</summary>
    void Update();
}
