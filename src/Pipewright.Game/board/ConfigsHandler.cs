using Pipewright.Engine;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>Offers the level's <see cref="Board.PipesConfig"/> to the board; a plain service on the system object.</summary>
public sealed class ConfigsHandler : Component
{
    [SceneField] PipesConfig? _pipesConfig;

    /// <summary>The level's supply configuration; null when the scene sets none.</summary>
    public PipesConfig? PipesConfig => _pipesConfig;
}
