/*
 * Exercises the level editor's board without any user interface. The tests paint cells and change
 * supplies on an EditorBoard, then read its cells, counts and version or turn it into a map with
 * ToMap. Maps are compared through the text MapWriter gives, and MapParser reads that text back to
 * prove the round trip. Edits build up on one board within a test, so the order of calls decides
 * what undo, redo and repainting do.
 */
using Pipewright.Game.Editor;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Tests.Editor;

public class EditorBoardTests
{
    /// <summary>
    /// Paints from row 2, column 1, away from the board's edge, so a map made from it shows whether
    /// unused rows and columns are cut.
    /// </summary>
    static EditorBoard Row(params EditorBrush[] brushes)
    {
        var board = new EditorBoard();
        for (int c = 0; c < brushes.Length; c++) board.Paint(2, c + 1, brushes[c]);
        return board;
    }

    [Fact]
    public void A_board_becomes_a_map_cut_to_the_cells_in_use_that_parses_back_the_same()
    {
        // The tap lands at (2, 1) and the last place at (2, 5). With the drain at (4, 5), the
        // cells in use span rows 2 to 4 and columns 1 to 5, hence the map of three rows by five.
        var board = Row(EditorBrush.Tap, EditorBrush.Place, EditorBrush.Straight, EditorBrush.Rock, EditorBrush.Place);
        board.Paint(4, 5, EditorBrush.Drain);
        board.Paint(3, 3, EditorBrush.Elbow);
        board.Turn(3, 3);
        board.SetSupplyKind(2, PieceKind.Elbow);
        // Adds to the count instead of setting it: the first supply starts at 4, so 3 more gives
        // the 7 expected below.
        board.ChangeCount(0, 3);

        var map = board.ToMap(out var problem);
        Assert.True(map != null, problem);
        Assert.Equal("""
            supply: straight 7, elbow 4, elbow 2
            tutorial: no

            board:
            > + - # +
            . . F . .
            . . . . T

            """.Replace("\r", ""), MapWriter.Write(map!));
        var again = MapParser.Parse(MapWriter.Write(map!), "again");
        Assert.Equal(MapWriter.Write(map!), MapWriter.Write(again));
    }

    [Theory]
    [InlineData(false, true, true, "Put a tap on the board.")]
    [InlineData(true, false, true, "Put a drain on the board.")]
    [InlineData(true, true, false, "The tap must face a place: turn it, or put a place where it points.")]
    public void A_board_that_is_not_a_level_yet_says_what_is_missing(bool tap, bool drain, bool placeAhead, string expected)
    {
        // A new tap points right, so (0, 1) is the place it must face. Each case leaves out one of
        // the three parts and expects the message for that part.
        var board = new EditorBoard();
        if (tap) board.Paint(0, 0, EditorBrush.Tap);
        if (placeAhead) board.Paint(0, 1, EditorBrush.Place);
        if (drain) board.Paint(0, 3, EditorBrush.Drain);
        Assert.Null(board.ToMap(out var problem));
        Assert.Equal(expected, problem);
    }

    [Fact]
    public void Painting_a_pipe_or_the_tap_on_its_own_kind_turns_it_and_a_second_tap_or_drain_moves_it()
    {
        var board = new EditorBoard();
        board.Paint(0, 0, EditorBrush.Elbow);
        // Holds five entries in the end: the first orientation and one after each repaint. Four
        // distinct values and a fifth equal to the first prove a full turn in four steps.
        var sides = new List<Openings> { board[0, 0].Openings };
        for (int i = 0; i < 4; i++)
        {
            board.Paint(0, 0, EditorBrush.Elbow);
            sides.Add(board[0, 0].Openings);
        }
        Assert.Equal(4, sides.Take(4).Distinct().Count());
        Assert.Equal(sides[0], sides[4]);

        // The first stroke puts down a tap facing right, and the second turns it to face down.
        board.Paint(1, 1, EditorBrush.Tap);
        board.Paint(1, 1, EditorBrush.Tap);
        Assert.Equal(Side.Down, board[1, 1].Facing);
        board.Paint(5, 5, EditorBrush.Tap);
        board.Paint(6, 6, EditorBrush.Drain);
        board.Paint(7, 7, EditorBrush.Drain);
        Assert.Equal(CellKind.Empty, board[1, 1].Kind);
        Assert.Equal(CellKind.Empty, board[6, 6].Kind);
        Assert.Equal((CellKind.Source, CellKind.Target), (board[5, 5].Kind, board[7, 7].Kind));
        // Rows and columns count from zero, so -1 and Columns are the nearest values outside the
        // board.
        Assert.False(board.Paint(-1, 0, EditorBrush.Place));
        Assert.False(board.Paint(0, EditorBoard.Columns, EditorBrush.Place));
    }

    [Fact]
    public void Undo_and_redo_walk_the_edits_and_a_new_edit_ends_the_redo()
    {
        var board = new EditorBoard();
        board.Paint(0, 0, EditorBrush.Place);
        board.Paint(0, 1, EditorBrush.Rock);
        board.ChangeCount(1, 2);
        Assert.False(board.Paint(0, 1, EditorBrush.Rock)); // the same again is no edit

        // Takes back the count change, from 6 to 4. The refused repaint above left no step to
        // undo.
        Assert.True(board.Undo());
        Assert.Equal(4, board.Supply[1].Count);
        Assert.True(board.Undo());
        Assert.Equal(CellKind.Empty, board[0, 1].Kind);
        Assert.True(board.Redo());
        Assert.Equal(CellKind.Obstacle, board[0, 1].Kind);

        // The count change was still waiting to be redone, and this edit drops it. The history is
        // now the place, the rock and this place, so exactly three undos succeed.
        board.Paint(3, 3, EditorBrush.Place);
        Assert.False(board.CanRedo);
        Assert.True(board.Undo() && board.Undo() && board.Undo());
        Assert.False(board.Undo());
        Assert.Equal(CellKind.Empty, board[0, 0].Kind);
    }

    [Fact]
    public void Counts_stay_between_one_and_nine_and_a_map_too_big_for_the_board_is_not_loaded()
    {
        var board = new EditorBoard();
        // Passes whether ChangeCount returns true or false, as long as the count ends at 1: 2 less
        // 5 would be -3, and is held at the minimum.
        Assert.False(board.ChangeCount(2, -5) && board.Supply[2].Count != 1);
        Assert.Equal(1, board.Supply[2].Count);
        board.ChangeCount(0, 50);
        Assert.Equal(EditorBoard.MaxCount, board.Supply[0].Count);

        // Nine cells wide, which the parser accepts, so the refusal comes from Load. The unchanged
        // version shows that the failed load did not touch the board.
        var wide = MapParser.Parse("supply: straight 1, straight 1, straight 1\nboard:\n> + + + + + + + T\n", "wide");
        int version = board.Version;
        Assert.False(board.Load(wide));
        Assert.Equal(version, board.Version);
    }
}
