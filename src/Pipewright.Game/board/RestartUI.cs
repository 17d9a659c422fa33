using Pipewright.Game.Frame;

namespace Pipewright.Game.Board;

/// <summary>Replays the level; meant for a restart button.</summary>
public sealed class RestartUI : InjectedMono
{
    public void Restart() => _sceneProgression.ReloadScene();
}
