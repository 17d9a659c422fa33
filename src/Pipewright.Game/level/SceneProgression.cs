using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// Level order, first scene and replay. Build index 0 is the first scene; 1 to N−1 are the levels,
/// played in order, then at random once the last one is finished. The reached level and the number
/// of finished levels live in the preferences and are read and written on every access.
/// </summary>
public class SceneProgression : InjectedMono
{
    public const string CurrentSceneKey = "CurrentScene";
    public const string TotalFinishedScenesKey = "TotalFinishedScenes";

    [In] protected AnalyticsHandler _analytics = null!;

    Preferences Prefs => World.Preferences;

    /// <summary>Build index of the level reached (1 when absent).</summary>
    public int CurrentScene
    {
        get => Prefs.GetInt(CurrentSceneKey, 1);
        set => Prefs.SetInt(CurrentSceneKey, value);
    }

    /// <summary>Finished levels plus one (1 when absent); shown as the level number.</summary>
    public int TotalFinishedScenes
    {
        get => Prefs.GetInt(TotalFinishedScenesKey, 1);
        set => Prefs.SetInt(TotalFinishedScenesKey, value);
    }

    int SceneCount => World.Scenes.Count;

    public override void OnSyncAfterStart()
    {
        if (World.Scene.BuildIndex >= 1) _analytics.LevelStart(CurrentScene);
    }

    /// <summary>
    /// Finishes the current level and loads the next: the one after the level just played, or after
    /// the last level a random level (<paramref name="isFinalRandom"/>) or the last level again.
    /// </summary>
    public void LoadNextScene(bool isFinalRandom)
    {
        TotalFinishedScenes += 1;
        _analytics.LevelFinish(CurrentScene);
        int index = World.Scene.BuildIndex;
        if (CurrentScene < index + 1) CurrentScene = index + 1;
        int count = SceneCount;
        if (CurrentScene < count) World.LoadScene(CurrentScene);
        else if (isFinalRandom) World.LoadScene(World.Random.Range(1, count));
        else World.LoadScene(count - 1);
    }

    /// <summary>Loads the stored current level again (the last level after the end of the build).</summary>
    public void ReloadScene()
    {
        ClampToBuild();
        World.LoadScene(CurrentScene);
    }

    /// <summary>Loads the level reached; the first scene calls it.</summary>
    public void LoadNextSceneFromFirstScene()
    {
        ClampToBuild();
        World.LoadScene(CurrentScene);
    }

    // A stored level past the build becomes the last level, one of 0 or less the first level: the
    // first scene is never "reached", and a hand-edited value must not name a scene that is not there.
    void ClampToBuild()
    {
        if (CurrentScene >= SceneCount) CurrentScene = SceneCount - 1;
        if (CurrentScene <= 0) CurrentScene = 1;
    }
}
