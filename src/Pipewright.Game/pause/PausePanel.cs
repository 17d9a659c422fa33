using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.Map;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Pause;

/// <summary>
/// The pause panel: Escape opens it and closes it again; while it is open the level's clock stands
/// still (the world's time scale is 0), so nothing flies, fills or times out behind it. Resume,
/// Restart (the level again, as the restart button does), Level map and Quit (ends the program).
/// The clock runs again whenever the panel closes or the level goes.
/// </summary>
public sealed class PausePanel : InjectedMono
{
    [SceneField] SceneObject? _view;
    float _scaleBefore = 1f;

    public bool IsPaused { get; private set; }

    public override void OnSyncStart() => _view?.SetActive(false);

    protected override void OnFrame()
    {
        // With the settings panel open, Escape closes that panel instead.
        if (World.Input.GetKeyDown(Key.Escape) && World.FindFirst<Settings.SettingsHandler>() is not { IsOpen: true }) Toggle();
    }

    public void Toggle()
    {
        if (IsPaused) Resume();
        else Open();
    }

    public void Open()
    {
        if (IsPaused) return;
        IsPaused = true;
        _scaleBefore = World.Time.Scale;
        World.Time.Scale = 0f;
        _view?.SetActive(true);
    }

    public void Resume()
    {
        if (!IsPaused) return;
        IsPaused = false;
        World.Time.Scale = _scaleBefore;
        _view?.SetActive(false);
    }

    public void Restart()
    {
        Resume();
        _sceneProgression.ReloadScene();
    }

    public void OpenLevelMap()
    {
        Resume();
        World.LoadScene(LevelMapLink.SceneName);
    }

    public void Quit()
    {
        Resume();
        World.RequestQuit();
    }

    // The clock belongs to the world, not the level: a level left while paused must not freeze the next.
    protected override void OnDestroy() => Resume();
}
