using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// The player's progress as the preferences keep it: the level reached and the finished count
/// (<see cref="SceneProgression"/>), the coins (<see cref="MoneySystem"/>) and the best stars of each
/// level ("Stars." and the level's scene name). Settings (haptics, sound) are not progress.
/// </summary>
public static class Progress
{
    public const string StarsKeyPrefix = PreferenceKeys.StarsPrefix;

    public static string StarsKey(string sceneName) => StarsKeyPrefix + sceneName;

    /// <summary>The best stars kept for the level <paramref name="sceneName"/>; 0 before its first win.</summary>
    public static int Stars(World world, string sceneName) => Math.Clamp(world.Preferences.GetInt(StarsKey(sceneName), PreferenceKeys.Stars.Default), 0, 3);

    /// <summary>
    /// Forgets every key <see cref="PreferenceKeys"/> marks as progress (levels reached, finished and
    /// rated, and coins); a fresh install's progress follows, and the settings stay.
    /// </summary>
    public static void Reset(World world)
    {
        var prefs = world.Preferences;
        // One write of the file: a reset cut short leaves all of the progress or none of it.
        using var batch = prefs.BeginBatch();
        foreach (var key in prefs.All.Keys.Where(k => PreferenceKeys.Of(k)?.ClearedByReset == true).ToList()) prefs.DeleteKey(key);
        world.Log.Info("Progress reset: levels, stars and coins are back to a fresh start.");
    }
}
