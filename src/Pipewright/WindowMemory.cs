using Pipewright.Engine;
using Pipewright.Engine.Raylib;

namespace Pipewright;

/// <summary>
/// The window's placement kept in the player's preferences between runs: its plain size and position
/// and whether it was maximised or full screen. Written once, as the window closes.
/// </summary>
public static class WindowMemory
{
    // A family of settings in the game's one list of keys (PreferenceKeys.Window): a reset of progress keeps it.
    const string Family = Game.Frame.PreferenceKeys.WindowPrefix;
    public const string X = Family + "X", Y = Family + "Y", Width = Family + "Width", Height = Family + "Height";
    public const string Maximized = Family + "Maximized", Fullscreen = Family + "Fullscreen";

    /// <summary>The placement of the last run, or null when none was kept.</summary>
    public static WindowPlacement? Read(Preferences preferences)
    {
        if (!preferences.HasKey(Width) || !preferences.HasKey(Height)) return null;
        return new WindowPlacement
        {
            Bounds = new PixelRect(preferences.GetInt(X), preferences.GetInt(Y), preferences.GetInt(Width), preferences.GetInt(Height)),
            Maximized = preferences.GetInt(Maximized) != 0,
            Fullscreen = preferences.GetInt(Fullscreen) != 0,
        };
    }

    public static void Write(Preferences preferences, WindowPlacement placement)
    {
        using var _ = preferences.BeginBatch();
        preferences.SetInt(X, placement.Bounds.X);
        preferences.SetInt(Y, placement.Bounds.Y);
        preferences.SetInt(Width, placement.Bounds.Width);
        preferences.SetInt(Height, placement.Bounds.Height);
        preferences.SetInt(Maximized, placement.Maximized ? 1 : 0);
        preferences.SetInt(Fullscreen, placement.Fullscreen ? 1 : 0);
    }
}
