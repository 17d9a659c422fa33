/*
 * Follows the supply through picks, and the newest piece through quarter turns. The pick tests
 * check the published counts, the hiding of a used-up piece and the one-second block, whose end is
 * pinned to a single frame. The turn test lets water fill a piece, turns it away from the source
 * and back, and checks its scan state, fill state and water lines at each stage. Steps depend on
 * the time already run, so changing one wait can move a later tap into or out of the block.
 */
using Pipewright.Engine;
using Pipewright.Game.Board;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class SupplyAndTurnTests
{
    /// <summary>
    /// Counts pieces created by picks; those set by a map are named "Piece row,column" and do not
    /// match.
    /// </summary>
    static int BoardPieces(TestBoard board) => board.World.FindAll<PipeController>().Count(p => p.Object.Name.StartsWith("Pipe ", StringComparison.Ordinal));

    [Fact]
    public void Counts_go_down_per_place_an_exhausted_piece_hides_and_a_pick_blocks_the_next_for_a_second()
    {
        // Started is delayed until the subscription is in place, otherwise the opening counts
        // would be missed.
        using var board = Load([">....."], [new Supply('-', 2), new Supply('-', 1), new Supply('-', 0)]);
        var counts = new List<PipesCountUI.OnrefreshPipesCount>();
        board.Bus.Sub<PipesCountUI.OnrefreshPipesCount>(counts.Add);
        board.Started();
        // Places are numbered from 1 in these signals and in CountOf, while StartingPipes and
        // TapSupply count from 0.
        Assert.Equal([new(1, 2), new(2, 1), new(3, 0)], counts);
        Assert.All(board.Manager.StartingPipes, p => Assert.True(p!.ActiveSelf));
        counts.Clear();

        board.OrientSupply(1, '-');
        board.OrientSupply(0, '-');
        board.TapSupply(1);
        board.Host.Step(); // the pick takes the last piece of place "2"
        Assert.True(board.Manager.StartingPipes[1]!.ActiveSelf);
        board.Host.StepSeconds(0.05f);
        Assert.False(board.Manager.StartingPipes[1]!.ActiveSelf); // hidden 0.05 s later
        board.Host.StepSeconds(0.45f);
        // About half a second has passed since the pick. The three frames that follow cover the
        // press and the release.
        board.TapSupply(0); // inside the block: ignored
        board.Host.Step(3);
        Assert.Equal(1, BoardPieces(board));
        Assert.Equal([new(2, 0)], counts);
        Assert.Equal(2, board.Manager.CountOf(1));
        Assert.False(board.Manager.StartingPipes[1]!.ActiveSelf);

        // Together with the steps above this makes a little over one second since the pick, so the
        // block has ended.
        board.Host.StepSeconds(0.6f);
        Assert.False(board.Get<PipesSelector>().DisableSelection);
        board.OrientSupply(2, '-');
        board.TapSupply(2); // a place at 0 hands out no count, yet the pick still creates a piece
        board.Host.StepSeconds(1.1f);
        Assert.Equal(2, BoardPieces(board));
        Assert.Equal([new(2, 0)], counts);
        Assert.True(board.Manager.StartingPipes[2]!.ActiveSelf);
        Assert.Empty(board.Finishes);
    }

    [Theory]
    [InlineData(60, 1)] // the frame in which 1 s of frames has passed ends the block and ignores the tap
    [InlineData(61, 2)] // the next frame picks
    public void A_pick_blocks_the_next_for_exactly_one_second_of_frames(int framesLater, int piecesCreated)
    {
        // Three pieces are in supply, so after the first pick the same screen point can still be
        // tapped.
        using var board = Load([">..."], [new Supply('-', 3)]).Started();
        board.OrientSupply(0, '-');
        var p = board.Camera.WorldToScreenPoint(board.Manager.StartingPipes[0]!.Node.Position);
        var at = new System.Numerics.Vector2(p.X, p.Y);
        var input = board.Host.Input;
        // Presses are scheduled by frame number, because the two cases differ by a single frame.
        long pick = input.NextFrame;
        input.PressAt(pick, at);
        input.ReleaseAt(pick + 1, at);
        input.PressAt(pick + framesLater, at);
        input.ReleaseAt(pick + framesLater + 1, at);

        board.Host.Step(60); // the pick and 59 frames of the block
        Assert.True(board.Get<PipesSelector>().DisableSelection);
        board.Host.Step();
        Assert.False(board.Get<PipesSelector>().DisableSelection);
        // Runs frames pick + 61 and pick + 62, enough for the later case to press and release.
        board.Host.Step(2);
        Assert.Equal(piecesCreated, BoardPieces(board));
    }

    [Fact]
    public void A_quarter_turn_drains_the_piece_and_the_rescan_refills_it()
    {
        using var board = Load([">.."], [new Supply('-', 1)]).Started();
        board.Pick(0, '-');
        var piece = board.StandingAt(0, 1)!;
        // Inactive lines are included so that the checks below cover lines the water has not
        // reached or has already left.
        var lines = piece.Object.GetComponentsInChildren<LineRenderer>(includeInactive: true);
        Assert.True(board.Host.StepUntil(() => lines.All(l => l.Object.ActiveSelf) && piece.PipeWaterFillingStatus == Enums.PipeWaterFillingStatus.IsFilled, 300));
        board.Host.StepSeconds(0.5f);
        var start = piece.Node.Rotation;

        board.TapPlace(0, 2); // any place turns the current piece
        board.Host.StepSeconds(0.5f);
        // The state changes before the lines do: it is already unfilled here, while the lines get
        // more frames to disappear.
        Assert.Equal(Enums.PipeWaterFillingStatus.IsNotFilled, piece.PipeWaterFillingStatus);
        Assert.Equal(Enums.NodeStatus.IsNotScanned, piece.NodeStatus); // turned across the source: no joint
        Assert.True(board.Host.StepUntil(() => lines.All(l => !l.Object.ActiveSelf), 300));

        // Two quarter turns make a half turn, which puts a straight's openings back on the same
        // axis.
        board.TapPlace(0, 1);
        board.Host.StepSeconds(0.4f);
        Assert.Equal(Enums.NodeStatus.IsScanned, piece.NodeStatus); // a second turn faces the source again
        Assert.Equal(Enums.PipeWaterFillingStatus.IsFilled, piece.PipeWaterFillingStatus);
        Assert.True(board.Host.StepUntil(() => lines.All(l => l.Object.ActiveSelf), 300));

        board.TapPlace(0, 1);
        board.Host.StepSeconds(0.4f);
        board.TapPlace(0, 1);
        board.Host.StepSeconds(0.4f);
        Assert.True(Rotations.Angle(start, piece.Node.Rotation) < 0.01f, "four quarter turns restore the orientation");
        // The piece was dry after the first and third turns, yet no loss came, since another turn
        // could still join it to the source.
        Assert.Empty(board.Finishes);
    }
}
