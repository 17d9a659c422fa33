using System.Numerics;
using Pipewright.Game.Board;

namespace Pipewright.Game.Rules;

/// <summary>
/// Where a map's cells stand in the world. The camera looks along world +X, so screen right is
/// world −Z and screen up world +Y; cells are one unit apart. The cell of row r, column c has its
/// place at (0, −r, −c) and everything that stands in it (piece, obstacle, source, target) one unit
/// left, at "piece depth". The supply stands four rows below the board, closer to the camera, so no
/// board ray can meet it, and far enough that a picked piece is still in flight when the previous
/// piece's onward scan runs 0.1 s after the pick (a piece that landed by then would be seen by that
/// scan as a second neighbour and announced before its own rescan, which loses the level).
/// </summary>
public static class BoardLayout
{
    /// <summary>Distance of the source from the centre of the cell it faces (the source template's rule).</summary>
    public const float SourceOffset = 0.56f;

    /// <summary>World X of the supply places; their spawn points lie 0.6 further left.</summary>
    public const float SupplyDepth = -2.4f;

    /// <summary>Rows from the board's last row down to the supply.</summary>
    public const int SupplyRowsBelow = 4;

    public static Vector3 PlaceAt(int row, int column) => new(0, -row, -column);

    public static Vector3 PieceAt(int row, int column) => PlaceAt(row, column) + BoardAxes.Left;

    /// <summary>The world direction of a screen side.</summary>
    public static Vector3 Direction(Side side) => side switch
    {
        Side.Up => Vector3.UnitY,
        Side.Down => -Vector3.UnitY,
        Side.Right => -Vector3.UnitZ,
        _ => Vector3.UnitZ,
    };

    /// <summary>The screen side nearest to a world direction in the board plane.</summary>
    public static Side SideOf(Vector3 direction) =>
        MathF.Abs(direction.Y) >= MathF.Abs(direction.Z)
            ? (direction.Y >= 0 ? Side.Up : Side.Down)
            : (direction.Z >= 0 ? Side.Left : Side.Right);

    /// <summary>Supply place <paramref name="slot"/> (0, 1, 2), centred under a board of <paramref name="columns"/> columns.</summary>
    public static Vector3 SupplyAt(int slot, int rows, int columns) =>
        new(SupplyDepth, -rows - SupplyRowsBelow + 1, -((columns - 1) / 2f + (slot - 1) * 2f));

    /// <summary>The supply piece's spot, where the supply place's "Spawn" child stands.</summary>
    public static Vector3 SupplyPieceAt(int slot, int rows, int columns) => SupplyAt(slot, rows, columns) + new Vector3(-0.6f, 0, 0);
}
