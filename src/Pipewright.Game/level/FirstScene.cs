using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Level;

/// <summary>The first scene's forwarder: two frames on, it sets 60 frames per second and loads the level reached.</summary>
public sealed class FirstScene : InjectedMono
{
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
