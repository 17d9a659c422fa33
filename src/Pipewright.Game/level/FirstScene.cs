#pragma warning disable CS0649 // scene fields are set by scene documents
using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>
/// The first scene's forwarder: two frames on, it sets 60 frames per second and loads the level reached.
/// When not even level 1 loads, its status line says so (the log has the load's error).
/// </summary>
public sealed class FirstScene : InjectedMono
{
    public const string NoLevelText = "The levels could not be loaded: see the log";

    /// <summary>The status line when no level loads: <see cref="NoLevelText"/>, naming the log file when the run writes one.</summary>
    public string NoLevelLine => World.Log.FilePath == null ? NoLevelText : $"The levels could not be loaded: {World.Log.SeeTheLog}";

    [SceneField] UiText? _status;

    public override void OnSyncStart() => _signalBus.Sub<SceneProgression.NoLevelLoads>(_ =>
    {
        if (_status != null) _status.Text = NoLevelLine;
    });

    protected override void OnFirstFrame() => StartSequence(Forward());

    IEnumerator<Wait> Forward()
    {
        yield return Wait.NextFrame;
        yield return Wait.NextFrame;
        World.Time.TargetFrameRate = 60;
        if (_sceneProgression == null)
        {
            World.Log.Error($"{this}: no SceneProgression in the system object; the first scene cannot go on.");
            yield break;
        }
        _sceneProgression.LoadNextSceneFromFirstScene();
    }
}
