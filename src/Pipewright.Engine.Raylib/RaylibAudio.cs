using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The world's sound through raylib's audio device. Every named sound is rendered once by
/// <see cref="SoundSynth"/> and loaded as a raylib sound; loops are played again whenever they end,
/// checked once a frame. Open it with <see cref="TryOpen"/>: where there is no audio device (a
/// container, a virtual X screen) it says so in one information line and the game runs silent.
/// </summary>
public sealed class RaylibAudio : IAudioOutput, IDisposable
{
    static int _open;

    readonly Log _log;
    readonly Dictionary<string, Sound> _sounds = new(StringComparer.Ordinal);
    readonly List<string> _loops = new();
    bool _disposed;

    RaylibAudio(Log log) => _log = log;

    /// <summary>The device's output, or null (after one information line) when there is no audio device.</summary>
    public static RaylibAudio? TryOpen(Log log)
    {
        if (Interlocked.Exchange(ref _open, 1) == 1) throw new InvalidOperationException("The audio device is already open; raylib has one per process.");
        if (AudioProbe.Problem() is { } problem)
        {
            Interlocked.Exchange(ref _open, 0);
            log.Info($"No audio device ({problem}); the game runs without sound.");
            return null;
        }
        RaylibLog.Attach(log);
        RaylibLog.Demoted(RL.InitAudioDevice);
        if (!RL.IsAudioDeviceReady())
        {
            Interlocked.Exchange(ref _open, 0);
            log.Info("No audio device (raylib could not open one); the game runs without sound.");
            return null;
        }
        return new RaylibAudio(log);
    }

    public void Load(string name, SoundRecipe recipe)
    {
        if (_disposed) return;
        if (_sounds.Remove(name, out var old)) RL.UnloadSound(old);
        var wav = SoundSynth.EncodeWav(SoundSynth.Render(recipe));
        var wave = RL.LoadWaveFromMemory(".wav", wav);
        if (!RL.IsWaveValid(wave))
        {
            _log.Warning($"Sound '{name}' could not be made; it plays as silence.");
            return;
        }
        var sound = RL.LoadSoundFromWave(wave);
        RL.UnloadWave(wave);
        if (!RL.IsSoundValid(sound))
        {
            _log.Warning($"Sound '{name}' could not be loaded; it plays as silence.");
            return;
        }
        _sounds[name] = sound;
    }

    public void Play(string name)
    {
        // A one-shot that is still sounding starts over: raylib plays one copy of a sound at a time.
        if (!_disposed && _sounds.TryGetValue(name, out var sound)) RL.PlaySound(sound);
    }

    public void StartLoop(string name)
    {
        if (_loops.Contains(name)) return;
        _loops.Add(name);
        Play(name);
    }

    public void StopLoop(string name)
    {
        if (!_loops.Remove(name) || _disposed) return;
        if (_sounds.TryGetValue(name, out var sound)) RL.StopSound(sound);
    }

    public void SetVolume(float volume)
    {
        if (!_disposed) RL.SetMasterVolume(Math.Clamp(volume, 0f, 1f));
    }

    public void Update()
    {
        if (_disposed) return;
        for (int i = 0; i < _loops.Count; i++)
            if (_sounds.TryGetValue(_loops[i], out var sound) && !RL.IsSoundPlaying(sound)) RL.PlaySound(sound);
    }

    /// <summary>Unloads every sound, then closes the device.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        foreach (var sound in _sounds.Values) RL.UnloadSound(sound);
        _sounds.Clear();
        _loops.Clear();
        RL.CloseAudioDevice();
        Interlocked.Exchange(ref _open, 0);
    }
}
