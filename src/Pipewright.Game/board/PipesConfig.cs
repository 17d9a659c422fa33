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

    /// <summary>
    /// The spawn roll (0..3 quarter turns) of the piece at supply position i, or -1 (or no entry) for a
    /// random one. Levels that teach a turn fix it, so what they teach does not hang on the seed.
    /// </summary>
    public int[] ArrivalRolls = [];
}
