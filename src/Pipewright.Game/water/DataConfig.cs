namespace Pipewright.Game.Water;

/// <summary>An asset ("Configs/DataConfig") kept for scene data; the game's behaviour does not depend on it.</summary>
public sealed class DataConfig
{
    public int PipesToPlace = 3;
}
