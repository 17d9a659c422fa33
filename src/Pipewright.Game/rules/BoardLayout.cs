using System.Numerics;
using Pipewright.Engine;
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

    /// <summary>
    /// A supply piece's rotation after the spawn roll <paramref name="roll"/> (0..3) at a supply spot
    /// turned [0, 90, 0], as the game spawns it: the roll's quarter turns about the piece's forward axis,
    /// then half a turn about its up axis, so its forward axis points away from the board's own pieces
    /// and its quarter turns run the other way round on the screen.
    /// </summary>
    public static Quaternion SupplyRotation(int roll) =>
        Rotations.Euler(0, 90, 0) * Rotations.AngleAxis(90f * roll, Vector3.UnitZ) * Rotations.AngleAxis(180f, Vector3.UnitY);

    /// <summary>Rotation of a piece built on the board at the table's turn <paramref name="turns"/>.</summary>
    public static Quaternion BoardRotation(int turns) => Rotations.Euler(0, 90, 90f * turns);

    /// <summary>
    /// The openings of a piece of <paramref name="kind"/> standing at <paramref name="rotation"/>, in the
    /// order of its template's connectors (a template shows the kind's turn 0 at <see cref="BoardRotation"/>(0)).
    /// </summary>
    public static Side[] OpeningsAt(PieceKindInfo kind, Quaternion rotation)
    {
        var local = Quaternion.Inverse(BoardRotation(0));
        return kind.Openings.Select(s => SideOf(Vector3.Transform(Vector3.Transform(Direction(s), local), rotation))).ToArray();
    }

    /// <summary>The spawn roll that lands a supply piece of <paramref name="kind"/> showing the table's turn <paramref name="turns"/>.</summary>
    public static int RollFor(PieceKindInfo kind, int turns)
    {
        var wanted = kind.At(turns);
        for (int roll = 0; roll < 4; roll++)
        {
            var at = OpeningsAt(kind, SupplyRotation(roll));
            if (at.All(s => Array.IndexOf(wanted, s) >= 0)) return roll;
        }
        throw new ArgumentOutOfRangeException(nameof(turns), turns, "no roll shows that turn");
    }

    /// <summary>Supply place <paramref name="slot"/> (0, 1, 2), centred under a board of <paramref name="columns"/> columns.</summary>
    public static Vector3 SupplyAt(int slot, int rows, int columns) =>
        new(SupplyDepth, -rows - SupplyRowsBelow + 1, -((columns - 1) / 2f + (slot - 1) * 2f));

    /// <summary>The supply piece's spot, where the supply place's "Spawn" child stands.</summary>
    public static Vector3 SupplyPieceAt(int slot, int rows, int columns) => SupplyAt(slot, rows, columns) + new Vector3(-0.6f, 0, 0);
}
