using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>A button's way to the level map; it stores nothing.</summary>
public sealed class LevelMapLink : Component
{
    public const string SceneName = "level_map";

    public void Open() => World.LoadScene(SceneName);
}
