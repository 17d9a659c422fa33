using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Sound;

/// <summary>
/// The player's sound settings, kept in the preferences: "SoundVolume" (0 to 100, 80 when absent)
/// and "SoundMuted" (non-zero is muted, off when absent). Each change is written at once and reaches
/// the world's audio in the same call.
/// </summary>
public static class SoundSettings
{
    public const string VolumeKey = PreferenceKeys.SoundVolumeName;
    public const string MutedKey = PreferenceKeys.SoundMutedName;
    public static int DefaultVolume => PreferenceKeys.SoundVolume.Default;

    /// <summary>The stored volume as 0..1.</summary>
    public static float Volume(World world) => Math.Clamp(PreferenceKeys.SoundVolume.Read(world), 0, 100) / 100f;

    public static bool Muted(World world) => PreferenceKeys.SoundMuted.Read(world) != 0;

    /// <summary>Sets the audio from the stored values.</summary>
    public static void Apply(World world)
    {
        world.Audio.Volume = Volume(world);
        world.Audio.Muted = Muted(world);
    }

    /// <summary>Stores <paramref name="volume"/> (0..1, kept in whole percent) and applies it.</summary>
    public static void SetVolume(World world, float volume)
    {
        int percent = float.IsNaN(volume) ? 0 : (int)MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f);
        world.Preferences.SetInt(VolumeKey, percent);
        world.Audio.Volume = percent / 100f;
    }

    /// <summary>Plays at <paramref name="volume"/> (0..1) without storing it: a slider on its way, before its release.</summary>
    public static void PreviewVolume(World world, float volume) =>
        world.Audio.Volume = float.IsNaN(volume) ? 0f : MathF.Round(Math.Clamp(volume, 0f, 1f) * 100f) / 100f;

    public static void SetMuted(World world, bool muted)
    {
        world.Preferences.SetInt(MutedKey, muted ? 1 : 0);
        world.Audio.Muted = muted;
    }
}
