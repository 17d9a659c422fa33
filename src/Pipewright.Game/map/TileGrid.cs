using System.Numerics;

namespace Pipewright.Game.Map;

/// <summary>Tiles in rows of a given number of columns, the whole block centred on its parent (the level map, your levels).</summary>
public static class TileGrid
{
    /// <summary>Where tile <paramref name="index"/> of <paramref name="count"/> stands, <paramref name="pitch"/> apart, the first row on top.</summary>
    public static Vector2 Position(int index, int count, int columns, Vector2 pitch)
    {
        int rows = (count + columns - 1) / Math.Max(1, columns);
        int row = index / columns, column = index % columns;
        return new Vector2((column - (columns - 1) / 2f) * pitch.X, ((rows - 1) / 2f - row) * pitch.Y);
    }
}
