/*
 * Checks the map parser from both ends: a good text must give the expected board, supply and
 * flags, and a bad one must be refused at the exact spot. Two ways of counting meet here: cells of
 * a parsed map are (row, column) from 0, while positions in errors are line and column from 1. The
 * bad maps are a table of text, position and message part that feeds a single theory, so a new
 * refusal needs only a new row.
 */
using Pipewright.Game.Rules;
namespace Pipewright.Content.Tests;

public class MapParserTests
{
    /// <summary>
    /// The raw string drops the indentation of its closing quotes, so each line starts at column 1
    /// for the parser. The straight pieces appear twice on purpose, to show that entries are not
    /// merged.
    /// </summary>
    const string Good = """
        # a comment
        title: Test
        supply: straight 2, elbow 1, straight 3
        tutorial: yes
        board:
        > + + T
        . L - .
        """;

    [Fact]
    public void Reads_the_board_the_supply_and_the_standing_pieces()
    {
        var map = MapParser.Parse(Good, "t.map");
        // Spaces only separate the symbols: "> + + T" is four columns, not seven.
        Assert.Equal((2, 4), (map.Rows, map.Columns));
        Assert.Equal((0, 0), map.Source);
        Assert.Equal(Side.Right, map.SourceFacing);
        Assert.Equal((0, 3), map.Target);
        Assert.Equal([new SupplySlot(PieceKind.Straight, 2), new SupplySlot(PieceKind.Elbow, 1), new SupplySlot(PieceKind.Straight, 3)], map.Supply);
        Assert.True(map.Tutorial);
        Assert.Equal(CellKind.Piece, map[1, 1].Kind);
        Assert.True(map[1, 1].Openings.Has(Side.Up) && map[1, 1].Openings.Has(Side.Right));
        Assert.Equal(PieceKind.Straight, map[1, 2].Openings.Kind);
        // Turning the openings back into a symbol must give the letter that was read.
        Assert.Equal('L', MapParser.SymbolOf(map[1, 1].Openings));

        var fixedArrivals = MapParser.Parse("supply: straight 1 as -, elbow 2 as 7, straight 1\nboard:\n> + T", "t.map");
        // The third value is the fixed turn, counted from 0: a straight's symbols are | and -, so
        // "as -" gives 1. An entry without "as" equals a slot made without that value.
        Assert.Equal([new SupplySlot(PieceKind.Straight, 1, 1), new SupplySlot(PieceKind.Elbow, 2, 2), new SupplySlot(PieceKind.Straight, 1)], fixedArrivals.Supply);
    }

    /// <summary>
    /// A wrong word is reported where it starts: in "supply: straight 1, elbow many" the word many
    /// begins at column 27. A row that is too short is reported just past its end, so "+ +" gives
    /// column 4. A missing source or target has no place of its own and points at the board: line.
    /// </summary>
    public static TheoryData<string, int, int, string> BadMaps => new()
    {
        // map text, line, column, part of the message
        { "supply: straight 1, elbow 1, straight 1\nboard:\n> + x T", 3, 5, "unknown symbol 'x'" },
        { "supply: straight 1, elbow 1, straight 1\nboard:\n> + T\n> + .", 4, 1, "a second water source; the first is at line 3, column 1" },
        { "supply: straight 1, elbow 1, straight 1\nboard:\n> + +", 2, 1, "no target" },
        { "supply: straight 1, elbow many, straight 1\nboard:\n> + T", 1, 27, "expected a count (a whole number), not 'many'" },
        { "supply: straight 1, elbow -2, straight 1\nboard:\n> + T", 1, 27, "not '-2'" },
        { "supply: straight 1, elbow 0, straight 1\nboard:\n> + T", 1, 27, "at least 1" },
        { "supply: straight 1, elbow 1\nboard:\n> + T", 1, 8, "three supply entries" },
        { "supply: straight 1, bend 1, straight 1\nboard:\n> + T", 1, 21, "unknown piece 'bend'" },
        { "supply: straight 1, elbow 1, straight 1\nboard:\n+ + T", 2, 1, "no water source" },
        { "supply: straight 1, elbow 1, straight 1\nboard:\n< + T", 3, 1, "expected a place (+) next to it" },
        { "supply: straight 1, elbow 1, straight 1\nboard:\n> + T\n+ +", 4, 4, "expected 3 cells" },
        { "supply: straight 1, elbow 1, straight 1\ncolour: red\nboard:\n> + T", 2, 1, "unknown key 'colour'" },
        { "supply: straight 1, elbow 1, straight 1\n> + T", 2, 1, "expected 'key: value'" },
        { "board:\n> + T", 2, 1, "no 'supply:' line" },
        { "supply: straight 1 as L, elbow 1, straight 1\nboard:\n> + T", 1, 23, "one of | -, not 'L'" },
        { "supply: straight 1, elbow 1 at F, straight 1\nboard:\n> + T", 1, 21, "'KIND COUNT as SYMBOL'" },
    };

    [Theory]
    [MemberData(nameof(BadMaps))]
    public void Refuses_a_bad_map_with_its_line_and_column(string text, int line, int column, string message)
    {
        var e = Assert.Throws<MapException>(() => MapParser.Parse(text, "levels/bad.map"));
        Assert.Contains(message, e.Message);
        Assert.Equal((line, column), (e.Line, e.Column));
        // The name passed to Parse opens the message, followed by the same line and column that
        // the exception carries.
        Assert.StartsWith($"levels/bad.map:{line}:{column}: ", e.Message);
    }
}
