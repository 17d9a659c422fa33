using Pipewright.Engine;
using Pipewright.Game.Sound;

namespace Pipewright.Game.Level;

/// <summary>
/// One preference the game keeps: its key (or, for a family, the prefix of its keys), the value it
/// reads as while absent, and whether "Reset progress" clears it (<see cref="Progress.Reset"/>).
/// </summary>
public sealed record PreferenceKey(string Name, int Default, bool ClearedByReset, bool IsFamily = false)
{
    /// <summary>Whether <paramref name="key"/> is this key, or a member of this family.</summary>
    public bool Matches(string key) => IsFamily ? key.StartsWith(Name, StringComparison.Ordinal) : key == Name;

    /// <summary>The stored value, or <see cref="Default"/> while absent (not for a family).</summary>
    public int Read(World world) => world.Preferences.GetInt(Name, Default);
}

/// <summary>
/// Every preference key of the game in one list, with its default and whether a reset of progress
/// clears it. Progress (the level reached, the finished count, coins, stars) is cleared; settings (the
/// sound, haptics, the window's placement, the grid prototype's board) are kept. A key the game
/// writes belongs here, so a reset cannot forget a new piece of progress.
/// </summary>
public static class PreferenceKeys
{
    public static readonly PreferenceKey CurrentScene = new(SceneProgression.CurrentSceneKey, 1, ClearedByReset: true);
    public static readonly PreferenceKey TotalFinishedScenes = new(SceneProgression.TotalFinishedScenesKey, 1, ClearedByReset: true);
    public static readonly PreferenceKey PlayerMoney = new(MoneySystem.PlayerMoneyPrefsId, 0, ClearedByReset: true);

    /// <summary>The best stars of each level: "Stars." and the level's scene name.</summary>
    public static readonly PreferenceKey Stars = new(Progress.StarsKeyPrefix, 0, ClearedByReset: true, IsFamily: true);

    public static readonly PreferenceKey Haptic = new(SettingsHandler.HapticId, 0, ClearedByReset: false);
    public static readonly PreferenceKey SoundVolume = new(SoundSettings.VolumeKey, SoundSettings.DefaultVolume, ClearedByReset: false);
    public static readonly PreferenceKey SoundMuted = new(SoundSettings.MutedKey, 0, ClearedByReset: false);

    /// <summary>The window's placement between runs (kept by the program): "Window." and X, Y, Width, Height, Maximized, Fullscreen.</summary>
    public static readonly PreferenceKey Window = new("Window.", 0, ClearedByReset: false, IsFamily: true);

    public static IReadOnlyList<PreferenceKey> All { get; } =
        [CurrentScene, TotalFinishedScenes, PlayerMoney, Stars, Haptic, SoundVolume, SoundMuted, Window];

    /// <summary>The registered key or family <paramref name="key"/> belongs to, or null.</summary>
    public static PreferenceKey? Of(string key)
    {
        foreach (var k in All) if (k.Matches(key)) return k;
        return null;
    }
}
