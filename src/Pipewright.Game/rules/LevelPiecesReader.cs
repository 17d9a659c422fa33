using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Board;

namespace Pipewright.Game.Rules;

/// <summary>Reads how the real pieces of a running level turn, for the rules model.</summary>
public static class LevelPiecesReader
{
    /// <summary>How the real pieces of the level running in <paramref name="world"/> turn, as they stand now.</summary>
    public static LevelPieces ReadPieces(World world, BoardMap map)
    {
        var manager = world.FindFirst<PipesManager>() ?? throw new InvalidOperationException("the level has no PipesManager");
        var supply = manager.StartingPipes.Select(p => TurnsOf(p!.GetComponent<PipeController>()!)).ToArray();
        var standing = new Dictionary<(int, int), PieceTurns>();
        for (int r = 0; r < map.Rows; r++)
            for (int c = 0; c < map.Columns; c++)
                if (map[r, c].Kind == CellKind.Piece && StandingPiece(world, r, c) is { } piece)
                    standing[(r, c)] = TurnsOf(piece);
        return new LevelPieces(supply, standing);
    }

    /// <summary>The piece that stands on cell (<paramref name="row"/>, <paramref name="column"/>) from the start.</summary>
    public static PipeController? StandingPiece(World world, int row, int column) =>
        world.Find($"Board/Piece {row},{column}")?.GetComponent<PipeController>();

    // The openings after k quarter turns: the game turns a piece about its own forward axis.
    static PieceTurns TurnsOf(PipeController piece)
    {
        var rotation = piece.Node.Rotation;
        var byTurns = new Side[4][];
        for (int k = 0; k < 4; k++)
        {
            var turned = rotation * Rotations.QuarterTurn(Axis.Z, k);
            byTurns[k] = piece.ConnectionControllers
                .Select(c => BoardLayout.SideOf(Vector3.Transform(c.Node.LocalPosition, turned)))
                .ToArray();
        }
        var kind = piece.PipeType == Enums.PipeType.Straight ? PieceKind.Straight : PieceKind.Elbow;
        return new PieceTurns(kind, byTurns);
    }
}
