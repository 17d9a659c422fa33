namespace Pipewright.Engine;

/// <summary>An output that plays nothing: the world's until a host gives it another.</summary>
public sealed class SilentAudioOutput : IAudioOutput
{
    public static SilentAudioOutput Instance { get; } = new();

    SilentAudioOutput() { }

    public void Load(string name, SoundRecipe recipe) { }
    public void Play(string name) { }
    public void StartLoop(string name) { }
    public void StopLoop(string name) { }
    public void SetVolume(float volume) { }
    public void Update() { }
}
