namespace Pipewright.Game.Rules;

/// <summary>The two kinds of piece.</summary>
public enum PieceKind
{
    Straight,
    Elbow,
}
