namespace Pipewright.Game.Rules;

/// <summary>A side of a board cell as the player sees it: up the screen, right, down, left (clockwise).</summary>
public enum Side
{
    Up = 0,
    Right = 1,
    Down = 2,
    Left = 3,
}

public static class Sides
{
    public static readonly Side[] All = [Side.Up, Side.Right, Side.Down, Side.Left];

    public static Side Opposite(this Side side) => (Side)(((int)side + 2) & 3);

    /// <summary>The side a quarter turn clockwise on the screen.</summary>
    public static Side Clockwise(this Side side, int quarters = 1) => (Side)((((int)side + quarters) % 4 + 4) % 4);

    /// <summary>Row and column step of one cell towards <paramref name="side"/> (rows count downwards).</summary>
    public static (int Row, int Column) Step(this Side side) => side switch
    {
        Side.Up => (-1, 0),
        Side.Right => (0, 1),
        Side.Down => (1, 0),
        _ => (0, -1),
    };
}
