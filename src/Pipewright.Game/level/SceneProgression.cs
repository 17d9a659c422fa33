using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// Level order, first scene and replay. Build index 0 is the first scene; 1 to N−1 are the levels,
/// played in order, then at random once the last one is finished. The reached level and the number
/// of finished levels live in the preferences and are read and written on every access.
/// </summary>
/// <remarks>
/// A win counts the moment it happens (<see cref="FinishLevel"/>, called by the finish handler in the
/// same write as the coins), so quitting or leaving on the pop-up never loses it; Next only moves on.
/// A level that does not load is skipped for the rest of the run: the nearest level that loads is played
/// instead (levels below first, as those are open), with one warning naming the file, and no stored key
/// changes because of it, so mended content finds the progress as it was.
/// </remarks>
public class SceneProgression : InjectedMono
{
    /// <summary>No level of the build loads from the first scene: nothing is left to offer.</summary>
    public readonly record struct NoLevelLoads(string Scene);

    public const string CurrentSceneKey = PreferenceKeys.CurrentSceneName;
    public const string TotalFinishedScenesKey = PreferenceKeys.TotalFinishedScenesName;

    /// <summary>The level map's scene, which the win pop-up and the map's links open by name.</summary>
    public const string LevelMapScene = "level_map";

    [In] protected AnalyticsHandler _analytics = null!;

    Preferences Prefs => World.Preferences;

    /// <summary>Build index of the level reached (1 when absent).</summary>
    public int CurrentScene
    {
        get => Prefs.GetInt(CurrentSceneKey, PreferenceKeys.CurrentScene.Default);
        set => Prefs.SetInt(CurrentSceneKey, value);
    }

    /// <summary>Finished levels plus one (1 when absent); shown as the level number.</summary>
    public int TotalFinishedScenes
    {
        get => Prefs.GetInt(TotalFinishedScenesKey, PreferenceKeys.TotalFinishedScenes.Default);
        set => Prefs.SetInt(TotalFinishedScenesKey, value);
    }

    /// <summary>Whether this level's win has been counted (once per run of the scene).</summary>
    public bool IsFinished { get; private set; }

    int SceneCount => World.Scenes.Count;

    /// <summary>A load asked for and not yet done: the build index asked for, and who asked.</summary>
    readonly record struct PendingLoad(int Target, string Scene, bool FromFirstScene);

    PendingLoad? _pending;
    bool _listening;

    public override void OnSyncAfterStart()
    {
        if (World.Scene.BuildIndex >= 1) _analytics.LevelStart(CurrentScene);
    }

    /// <summary>
    /// Counts the win of the level being played: one more finished level, the level after it reached,
    /// the finish reported. Once per run of the level; a scene outside the level order counts nothing.
    /// Call it inside a preferences batch to write it together with the win's coins.
    /// </summary>
    public void FinishLevel()
    {
        int index = World.Scene.BuildIndex;
        if (IsFinished || index < 1) return;
        IsFinished = true;
        // Both progress keys in one write: a kill between two writes would leave them out of step for good.
        using (Prefs.BeginBatch())
        {
            // Saturates rather than wraps: a count at its largest stays there.
            if (TotalFinishedScenes < int.MaxValue) TotalFinishedScenes += 1;
            _analytics.LevelFinish(CurrentScene);
            if (CurrentScene < index + 1) CurrentScene = index + 1;
        }
    }

    /// <summary>
    /// Moves on from a won level (counting the win first if it has not been): to the level reached, or
    /// after the last level to a random level (<paramref name="isFinalRandom"/>) or the last level again.
    /// </summary>
    public void LoadNextScene(bool isFinalRandom)
    {
        // A generated level is no step of the build: Endless goes on to its next level, the daily
        // puzzle back to the level reached; neither counts as a level of the build finished.
        if (GeneratedLevels.IsGenerated(World.Scene.Name) && World.Scene.BuildIndex < 0)
        {
            if (!GeneratedLevels.Of(World).Next(World)) LoadNextSceneFromFirstScene();
            return;
        }
        // A level made by the player is no step of the level flow: Next goes back where it came from.
        if (PlayedMapLevel.Running(World) is { } played)
        {
            World.LoadScene(played.ReturnScene);
            return;
        }
        FinishLevel();
        int count = SceneCount;
        if (CurrentScene < count) Load(Math.Max(1, CurrentScene), fromFirstScene: false);
        else if (isFinalRandom) Load(World.Random.Range(1, count), fromFirstScene: false);
        else Load(count - 1, fromFirstScene: false);
    }

    /// <summary>
    /// Plays the level being played again, whichever way it was opened (in order, from the level map, at
    /// random after the end); no stored key changes. Outside a level it loads the level reached.
    /// </summary>
    public void ReloadScene()
    {
        if (GeneratedLevels.IsGenerated(World.Scene.Name) && GeneratedLevels.Of(World).Replay(World)) return;
        if (PlayedMapLevel.Running(World) is { } played)
        {
            played.Load(World);
            return;
        }
        int here = World.Scene.BuildIndex;
        if (here >= 1) Load(here, fromFirstScene: false);
        else Load(Math.Clamp(CurrentScene, 1, SceneCount - 1), fromFirstScene: false);
    }

    /// <summary>Loads the level reached; the first scene calls it.</summary>
    public void LoadNextSceneFromFirstScene()
    {
        if (SceneCount < 2)
        {
            World.Log.Error("The build lists no level after the first scene; there is nothing to play.");
            NothingLoads(World.Scene.Name, fromFirstScene: true);
            return;
        }
        ClampToBuild();
        Load(CurrentScene, fromFirstScene: true);
    }

    void Load(int target, bool fromFirstScene)
    {
        int index = NearestLoadable(target);
        if (index < 0)
        {
            NothingLoads(World.Scenes[target].Name, fromFirstScene);
            return;
        }
        _pending = new PendingLoad(index, World.Scenes[index].Name, fromFirstScene);
        if (!_listening)
        {
            World.SceneLoadFailed += OnSceneLoadFailed;
            _listening = true;
        }
        World.LoadScene(index);
    }

    /// <summary>
    /// The level <paramref name="target"/> or, when it failed to load in this run, the nearest one that
    /// has not: below it first (levels the player has reached), then above; −1 when none is left.
    /// </summary>
    int NearestLoadable(int target)
    {
        for (int i = target; i >= 1; i--)
            if (!World.FailedToLoad(World.Scenes[i].Name)) return i;
        for (int i = target + 1; i < SceneCount; i++)
            if (!World.FailedToLoad(World.Scenes[i].Name)) return i;
        return -1;
    }

    // The world has logged the load's error and kept this scene running; offer the nearest level that loads.
    void OnSceneLoadFailed(SceneSource source)
    {
        if (_pending is not { } pending || pending.Scene != source.Name) return;
        _pending = null;
        string file = source is DocumentScene document ? document.File : source.Name;
        int next = NearestLoadable(pending.Target);
        if (next < 0)
        {
            World.Log.Warning($"Level {pending.Target} ({file}) does not load and no other level does; progress is unchanged.");
            NothingLoads(source.Name, pending.FromFirstScene);
            return;
        }
        World.Log.Warning($"Level {pending.Target} ({file}) does not load; level {next} is offered instead, and progress is unchanged.");
        Load(next, pending.FromFirstScene);
    }

    void NothingLoads(string scene, bool fromFirstScene)
    {
        // The first scene says so rather than "Loading..." for ever; a level that is running plays on.
        if (fromFirstScene) _signalBus.Fire(new NoLevelLoads(scene));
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
