namespace Pipewright.Game.Settings;

/// <summary>Haptic feedback; the desktop has none, so a small haptic only reads the switch.</summary>
public static class HapticHandler
{
    public static void SmallHaptic()
    {
        _ = SettingsHandler.IsHaptic;
    }
}
