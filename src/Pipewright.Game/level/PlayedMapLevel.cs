using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Level;

/// <summary>
/// A level played from a board map rather than from the build (one made in the editor, or kept in
/// the data folder): which scene it runs as, its map, and the scene to go back to. Kept as a world
/// service while it is played, so Restart and Replay build it again, Next goes back to
/// <see cref="ReturnScene"/> without touching the level flow's progress, the win is rated against
/// the solver's best way and Hint asks the solver about this map.
/// </summary>
public sealed record PlayedMapLevel(string SceneName, BoardMap Map, string ReturnScene)
{
    /// <summary>The level being played in <paramref name="world"/> now, or null when it runs another scene.</summary>
    public static PlayedMapLevel? Running(World world) =>
        world.GetService<PlayedMapLevel>() is { } played && played.SceneName == world.Scene.Name && world.Scene.BuildIndex < 0 ? played : null;

    /// <summary>Loads the level at the end of this frame, from its map.</summary>
    public void Load(World world)
    {
        var library = world.GetService<ContentLibrary>() ?? throw new InvalidOperationException("the world has no content library to build levels with");
        world.SetService(this);
        world.LoadScene(new MapScene(library, SceneName, Map, SceneName));
    }
}
