using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>
/// One preference the game keeps: its key (or, for a family, the prefix of its keys), the value it
/// reads as while absent, and whether "Reset progress" clears it.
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
/// writes belongs here, so a reset cannot forget a new piece of progress. The names are written here
/// once; the classes that keep each value name them through these constants.
/// </summary>
public static class PreferenceKeys
{
    public const string CurrentSceneName = "CurrentScene";
    public const string TotalFinishedScenesName = "TotalFinishedScenes";
    public const string PlayerMoneyName = "PlayerMoney";
    public const string StarsPrefix = "Stars.";
    public const string HapticName = "Haptic";
    public const string SoundVolumeName = "SoundVolume";
    public const string SoundMutedName = "SoundMuted";
    public const string WindowPrefix = "Window.";
    public const string GridBoardName = "Grid.Board";

    public static readonly PreferenceKey CurrentScene = new(CurrentSceneName, 1, ClearedByReset: true);
    public static readonly PreferenceKey TotalFinishedScenes = new(TotalFinishedScenesName, 1, ClearedByReset: true);
    public static readonly PreferenceKey PlayerMoney = new(PlayerMoneyName, 0, ClearedByReset: true);

    /// <summary>The best stars of each level: "Stars." and the level's scene name.</summary>
    public static readonly PreferenceKey Stars = new(StarsPrefix, 0, ClearedByReset: true, IsFamily: true);

    public static readonly PreferenceKey Haptic = new(HapticName, 0, ClearedByReset: false);
    public static readonly PreferenceKey SoundVolume = new(SoundVolumeName, 80, ClearedByReset: false);
    public static readonly PreferenceKey SoundMuted = new(SoundMutedName, 0, ClearedByReset: false);

    /// <summary>The window's placement between runs (kept by the program): "Window." and X, Y, Width, Height, Maximized, Fullscreen.</summary>
    public static readonly PreferenceKey Window = new(WindowPrefix, 0, ClearedByReset: false, IsFamily: true);

    /// <summary>The grid prototype's board being played, from 1.</summary>
    public static readonly PreferenceKey GridBoard = new(GridBoardName, 1, ClearedByReset: false);

    public static IReadOnlyList<PreferenceKey> All { get; } =
        [CurrentScene, TotalFinishedScenes, PlayerMoney, Stars, Haptic, SoundVolume, SoundMuted, Window, GridBoard];

    /// <summary>The registered key or family <paramref name="key"/> belongs to, or null.</summary>
    public static PreferenceKey? Of(string key)
    {
        foreach (var k in All) if (k.Matches(key)) return k;
        return null;
    }
}
