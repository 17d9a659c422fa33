using Pipewright.Engine;

namespace Pipewright.Game.Board;

/// <summary>
/// A level's supply: the piece template handed out at each supply position (entry i at position i)
/// and how many pieces each of the three supply places hands out. An asset ("Configs/PipesConfig").
/// </summary>
public sealed class PipesConfig
{
    public SceneObject[] PieceTemplates = [];
    public int FirstPlacePipeCount;
    public int SecondPlacePipeCount;
    public int ThirdlacePipeCount;
}
