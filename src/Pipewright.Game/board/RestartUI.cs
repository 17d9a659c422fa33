using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>Replays the level; a restart button binds to <see cref="Restart"/>.</summary>
public sealed class RestartUI : InjectedMono
{
    /// <summary>Reloads the level through scene progression (the level reached, or the earlier level being played again).</summary>
    public void Restart()
    {
        if (_sceneProgression == null)
        {
            World.Log.Warning($"{this}: no SceneProgression in the system object; the level cannot be restarted.");
            return;
        }
        _sceneProgression.ReloadScene();
    }
}
