using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// Level order, first scene and replay. Build index 0 is the first scene; 1 to N−1 are the levels,
/// played in order, then at random once the last one is finished. The reached level and the number
/// of finished levels live in the preferences and are read and written on every access.
/// A level that fails to load never strands the player: the keys a Next changed are put back and the
/// level that is running starts again; from the first scene, a stored level that does not load falls
/// back to level 1 with a warning. The stored level never names a scene that was seen not to load.
/// </summary>
public class SceneProgression : InjectedMono
{
    /// <summary>Level 1 itself does not load from the first scene: nothing is left to fall back to.</summary>
    public readonly record struct NoLevelLoads(string Scene);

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

    /// <summary>A load asked for and not yet done: the scene, the keys to put back if it fails, and who asked.</summary>
    readonly record struct PendingLoad(string Scene, (int Current, int Total)? Undo, bool FromFirstScene);

    PendingLoad? _pending;
    bool _listening;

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
        // A generated level is no step of the build: Endless goes on to its next level, the daily
        // puzzle back to the level reached; neither counts as a level of the build finished.
        if (GeneratedLevels.IsGenerated(World.Scene.Name))
        {
            if (!GeneratedLevels.Of(World).Next(World)) LoadNextSceneFromFirstScene();
            return;
        }
        var undo = (CurrentScene, TotalFinishedScenes);
        // Both progress keys in one write: a kill between two writes would leave them out of step for good.
        using (Prefs.BeginBatch())
        {
            TotalFinishedScenes += 1;
            _analytics.LevelFinish(CurrentScene);
            int index = World.Scene.BuildIndex;
            if (CurrentScene < index + 1) CurrentScene = index + 1;
        }
        int count = SceneCount;
        if (CurrentScene < count) Load(CurrentScene, undo, fromFirstScene: false);
        else if (isFinalRandom) Load(World.Random.Range(1, count), undo, fromFirstScene: false);
        else Load(count - 1, undo, fromFirstScene: false);
    }

    /// <summary>
    /// Loads the stored current level again (the last level after the end of the build). A level below
    /// the one reached, opened from the level map, is played again itself: reloading the level reached
    /// would take the player to a level they did not choose.
    /// </summary>
    public void ReloadScene()
    {
        if (GeneratedLevels.IsGenerated(World.Scene.Name) && GeneratedLevels.Of(World).Replay(World)) return;
        int here = World.Scene.BuildIndex;
        if (here >= 1 && here < CurrentScene && CurrentScene < SceneCount)
        {
            Load(here, null, fromFirstScene: false);
            return;
        }
        ClampToBuild();
        Load(CurrentScene, null, fromFirstScene: false);
    }

    /// <summary>Loads the level reached; the first scene calls it.</summary>
    public void LoadNextSceneFromFirstScene()
    {
        ClampToBuild();
        Load(CurrentScene, null, fromFirstScene: true);
    }

    void Load(int buildIndex, (int Current, int Total)? undo, bool fromFirstScene)
    {
        _pending = new PendingLoad(World.Scenes[buildIndex].Name, undo, fromFirstScene);
        if (!_listening)
        {
            World.SceneLoadFailed += OnSceneLoadFailed;
            _listening = true;
        }
        World.LoadScene(buildIndex);
    }

    // The world has logged the load's error and kept this scene running; put the player somewhere playable.
    void OnSceneLoadFailed(SceneSource source)
    {
        if (_pending is not { } pending || pending.Scene != source.Name) return;
        _pending = null;
        if (pending.FromFirstScene)
        {
            if (CurrentScene == 1)
            {
                // Level 1 itself is broken: the first scene says so rather than "Loading..." for ever.
                _signalBus.Fire(new NoLevelLoads(source.Name));
                return;
            }
            World.Log.Warning($"The stored level {CurrentScene} ('{source.Name}') does not load; starting at level 1.");
            CurrentScene = 1;
            Load(1, null, fromFirstScene: true);
            return;
        }
        var here = World.Scene;
        using (Prefs.BeginBatch())
        {
            if (pending.Undo is { } undo)
            {
                CurrentScene = undo.Current;
                TotalFinishedScenes = undo.Total;
            }
            if (here.BuildIndex >= 1 && CurrentScene < SceneCount && World.Scenes[Math.Max(1, CurrentScene)].Name == source.Name)
                CurrentScene = here.BuildIndex;
        }
        if (here.Name == source.Name) return; // the scene that failed is the one still running: play on in it
        World.Log.Warning($"Level '{source.Name}' does not load; back to '{here.Name}'.");
        if (here.BuildIndex >= 0) World.LoadScene(here.BuildIndex);
        else World.LoadScene(here.Name);
    }

    protected override void OnDestroy()
    {
        if (_listening) World.SceneLoadFailed -= OnSceneLoadFailed;
        _listening = false;
        base.OnDestroy();
    }

    // A stored level past the build becomes the last level, one of 0 or less the first level: the
    // first scene is never "reached", and a hand-edited value must not name a scene that is not there.
    void ClampToBuild()
    {
        if (CurrentScene >= SceneCount) CurrentScene = SceneCount - 1;
        if (CurrentScene <= 0) CurrentScene = 1;
    }
}
