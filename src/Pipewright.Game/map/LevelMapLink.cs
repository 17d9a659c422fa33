using Pipewright.Engine;
using Pipewright.Game.Level;

namespace Pipewright.Game.Map;

/// <summary>A button's way to the level map; it stores nothing.</summary>
public sealed class LevelMapLink : Component
{
    public const string SceneName = SceneProgression.LevelMapScene;

    public void Open() => World.LoadScene(SceneName);
}
