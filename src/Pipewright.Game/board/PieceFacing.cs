using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.Board;

/// <summary>
/// Which way a piece faces, as quarter turns 0..3 in the direction the board turns pieces: one
/// quarter turn of a piece adds one (mod 4) whichever way its forward axis points. Measured from
/// the piece's own right axis against world up, about its forward axis, so two pieces that look the
/// same on the board read the same.
/// </summary>
public static class PieceFacing
{
    public static int Of(Node node)
    {
        var forward = node.Forward;
        var across = Vector3.Cross(forward, Vector3.UnitY);
        var right = node.Right;
        double angle = Math.Atan2(Vector3.Dot(right, across), Vector3.Dot(right, Vector3.UnitY));
        int quarter = (int)Math.Round(angle / (Math.PI / 2));
        return ((quarter % 4) + 4) % 4;
    }

    /// <summary>Quarter turns that bring facing <paramref name="from"/> to <paramref name="to"/>; a straight piece looks the same after two.</summary>
    public static int TurnsBetween(int from, int to, Enums.PipeType type)
    {
        int turns = ((to - from) % 4 + 4) % 4;
        return type == Enums.PipeType.Straight ? turns % 2 : turns;
    }
}
