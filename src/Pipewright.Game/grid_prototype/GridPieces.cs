using Pipewright.Engine;

namespace Pipewright.Game.GridPrototype;

/// <summary>
/// The cells a piece stands on. A piece's own cell is the one under its root; a straight piece of N cells
/// reaches along its local +y: one of 2 cells has its own cell at the end local −y points to, one of 3 is
/// centred on it, one of 4 has it second from that end. Bends, branches and crosses hold one cell.
/// </summary>
public static class GridPieces
{
    /// <summary>How many cells a piece of this tag covers.</summary>
    public static int Length(string tag) => tag switch
    {
        "Pipe1" or "MediumPipe" => 2,
        "LargePipe" => 3,
        "ExtraLargePipe" => 4,
        _ => 1,
    };

    /// <summary>The <paramref name="k"/>-th cell of a piece of <paramref name="length"/> cells, in steps along its local +y from its own cell.</summary>
    public static int Offset(int length, int k) => length switch
    {
        3 or 4 => k - 1,
        _ => k,
    };

    /// <summary>The piece's local +y on the board, in whole cells (y, z).</summary>
    public static (int Y, int Z) UpOf(Pipe pipe)
    {
        var up = pipe.Node.Up;
        return ((int)MathF.Round(up.Y), (int)MathF.Round(up.Z));
    }

    /// <summary>Whether the piece, where it stands now, covers cell <paramref name="c"/>.</summary>
    public static bool Covers(Pipe pipe, (int Y, int Z) c)
    {
        var own = GridReferee.CellOf(pipe.Node.Position);
        var up = UpOf(pipe);
        int length = Length(pipe.Object.Tag);
        for (int k = 0; k < length; k++)
        {
            int offset = Offset(length, k);
            if (own.Y + offset * up.Y == c.Y && own.Z + offset * up.Z == c.Z) return true;
        }
        return false;
    }
}
