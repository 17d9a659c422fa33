using System.Text;

namespace Pipewright.Game.Rules;

/// <summary>
/// Writes a board map in the text form <see cref="MapParser"/> reads (content/levels/README.md):
/// what it writes parses back to an equal map. Comments are not kept; the title, idea, lesson,
/// supply (with fixed arrival turns), tutorial switch and board are.
/// </summary>
public static class MapWriter
{
    /// <param name="compact">Board rows without spaces between symbols and no tutorial line when off (level codes).</param>
    public static string Write(BoardMap map, bool compact = false)
    {
        ArgumentNullException.ThrowIfNull(map);
        var b = new StringBuilder();
        if (map.Title.Length > 0) b.Append("title: ").Append(OneLine(map.Title)).Append('\n');
        if (map.Idea != null) b.Append("idea: ").Append(map.Idea).Append('\n');
        if (map.Lesson.Length > 0) b.Append("lesson: ").Append(OneLine(map.Lesson)).Append('\n');
        b.Append("supply: ");
        for (int i = 0; i < map.Supply.Count; i++)
        {
            var slot = map.Supply[i];
            var kind = PieceKinds.Of(slot.Kind);
            if (i > 0) b.Append(", ");
            b.Append(kind.Name).Append(' ').Append(slot.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (slot.Arrival is { } arrival) b.Append(" as ").Append(kind.Symbols[arrival]);
        }
        b.Append('\n');
        if (!compact || map.Tutorial) b.Append("tutorial: ").Append(map.Tutorial ? "yes" : "no").Append('\n');
        if (!compact) b.Append('\n');
        b.Append("board:\n");
        for (int r = 0; r < map.Rows; r++)
        {
            for (int c = 0; c < map.Columns; c++)
            {
                if (c > 0 && !compact) b.Append(' ');
                b.Append(Symbol(map[r, c]));
            }
            b.Append('\n');
        }
        return b.ToString();
    }

    /// <summary>The map symbol of a cell.</summary>
    public static char Symbol(MapCell cell) => cell.Kind switch
    {
        CellKind.Empty => '.',
        CellKind.Place => '+',
        CellKind.Obstacle => '#',
        CellKind.Target => 'T',
        CellKind.Source => cell.Facing switch
        {
            Side.Up => '^',
            Side.Right => '>',
            Side.Down => 'v',
            _ => '<',
        },
        _ => MapParser.SymbolOf(cell.Openings),
    };

    // A title is one line of the file: a line break in it would end the key and start the board early.
    static string OneLine(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (char ch in text) b.Append(char.IsControl(ch) ? ' ' : ch);
        return b.ToString().Trim();
    }
}
