/*
 * Plays small boards drawn as text through the running game and checks when a level is won or
 * lost. Each test loads rows and supplies, starts the board, places pieces with Pick or with
 * OrientSupply and TapSupply, and steps the host's clock so that flights and scans can happen. The
 * outcome is read from the recorded finishes and notes and from the board manager's lists. Where a
 * rule depends on flight time, an edit moves the supply in the level's JSON, making the flight
 * longer or shorter.
 */
using System.Numerics;
using System.Text.Json.Nodes;
using Pipewright.Game.Board;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class WinAndLossTests
{
    [Fact]
    public void A_chain_of_straights_from_source_to_target_wins_half_a_second_after_the_scan_that_met_the_target()
    {
        // Cells are addressed as row, then column, from zero: the source is (0, 0), the places are
        // (0, 1) to (0, 3) and the target is (0, 4). Three straights fill the gap exactly.
        using var board = Load([">...E"], [new Supply('-', 3)]).Started();
        Assert.Same(board.PlaceAt(0, 1), board.Places.CurrentPlaceController);

        board.Pick(0, '-');
        board.Pick(0, '-');
        Assert.Empty(board.Finishes);
        // The last piece is turned and tapped in separate calls, so that stepping can stop at the
        // first "win" note and its time can be compared with the finish.
        board.OrientSupply(0, '-');
        board.TapSupply(0);
        Assert.True(board.Host.StepUntil(() => board.Notes.Any(n => n.Text == "win"), 120));
        var scan = board.Notes.First(n => n.Text == "win");
        board.Host.StepSeconds(0.2f); // the markers go 0.2 s into the win sequence
        Assert.False(board.Object("Next Marker").ActiveSelf);
        Assert.False(board.Object("Piece Marker").ActiveSelf);
        Assert.Empty(board.Finishes);
        // With the 0.2 s above, this reaches 1.2 s after the scan, well past the finish due at 0.5
        // s.
        board.Host.StepSeconds(1f);

        var win = Assert.Single(board.Finishes);
        Assert.Equal(new(true, 100, true), win.Signal);
        // The lower bound allows for rounding; the upper one allows one and a half steps of 1/60
        // s, so the finish may come up to 0.525 s after the note.
        Assert.InRange(win.At - scan.At, 0.5 - 1e-6, 0.5 + 1.5 / 60);
        Assert.Equal(3, board.Manager.ConnectedPipes.Count);
        Assert.False(board.Object("Next Marker").ActiveSelf);
        Assert.False(board.Object("Piece Marker").ActiveSelf);
        Assert.Empty(board.Log.Errors);
    }

    [Fact]
    public void An_opening_that_faces_an_obstacle_closes_the_supply_and_the_straight_rule_loses()
    {
        // The only place lies between the source and the obstacle, so a straight there must open
        // onto the obstacle.
        using var board = Load([">.#"], [new Supply('-', 3)]).Started();
        board.Pick(0, '-');

        var loss = Assert.Single(board.Finishes);
        Assert.Equal(new(false, 50, true), loss.Signal);
        var supply = board.Manager.StartingPipes[0]!;
        Assert.False(supply.GetComponent<Pipewright.Engine.BoxCollider>()!.Enabled);
        Assert.Equal(0.2f, supply.GetComponent<Pipewright.Engine.MeshRenderer>()!.ResolveFloat("_Alpha", 1f));
        Assert.False(board.Object("Next Marker").ActiveSelf);

        // A closed supply cannot be picked: the tap meets nothing pickable.
        int pieces = board.World.FindAll<PipeController>().Count;
        board.TapSupply(0);
        board.Host.StepSeconds(0.5f);
        Assert.Equal(pieces, board.World.FindAll<PipeController>().Count);
    }

    [Fact]
    public void A_pick_while_the_newest_piece_is_not_yet_scanned_loses_at_once()
    {
        // A supply far below the board: the first flight outlasts the 1 s pick block.
        using var board = Load([">.."], [new Supply('-', 3)], edit: MoveSupplyDown(25)).Started();
        board.OrientSupply(0, '-');
        board.TapSupply(0);
        // Just past the 1 s block, so the next tap counts as a pick, while the long flight keeps
        // the first piece unscanned. The two asserts below confirm that state before the second
        // tap.
        board.Host.StepSeconds(1.05f);
        Assert.Empty(board.Finishes);
        Assert.Equal(Enums.NodeStatus.IsNotScanned, board.Manager.PlacedPipes[^1].NodeStatus);

        board.TapSupply(0);
        board.Host.Step();
        var loss = Assert.Single(board.Finishes);
        Assert.False(loss.Signal.IsWin);
        // Equal times after a single step show that the loss has no delay, unlike the win's half
        // second.
        Assert.Equal(board.Time, loss.At);
    }

    [Fact]
    public void The_onward_scan_through_a_piece_placed_from_the_start_announces_it_and_the_path_runs_on()
    {
        using var board = Load(
        [
            "v   ",
            ".   ",
            ".-.E",
        ], [new Supply('|', 1), new Supply('L', 1), new Supply('-', 1)]).Started();
        // The path runs down column 0, turns right at (2, 0), passes the standing straight at (2,
        // 1), then needs (2, 2) before the target at (2, 3).
        var standing = board.PieceAt(2, 1);
        Assert.Equal(Enums.SelectionStatus.CannotBeSelected, standing.SelectionStatus);
        Assert.Contains(standing, board.Manager.PipeObstacles);

        board.Pick(0, '|');
        board.Pick(1, 'L');
        var placed = board.Manager.PlacedPipes;
        // Two picks give three placed pipes, because the scan leaving the elbow also adds the
        // standing one, and the current place moves beyond it.
        Assert.Equal(3, placed.Count);
        Assert.Same(standing, placed[2]);
        Assert.Same(board.PlaceAt(2, 2), board.Places.CurrentPlaceController);
        Assert.True(board.Object("Next Marker").ActiveSelf);
        Assert.Empty(board.Finishes);

        board.Pick(2, '-');
        Assert.True(board.Won);
        Assert.False(board.Lost);
    }

    [Fact]
    public void A_piece_that_lands_quickly_is_judged_on_its_own_scan()
    {
        // The supply close to the board: the third flight lands within 0.1 s of the pick. Only the
        // newest piece decides, so the piece before it cannot mistake the new one for a standing pipe.
        using var board = Load([">...."], [new Supply('-', 3)], edit: MoveSupplyTo(-2.4, -1, -3)).Started();
        board.Pick(0, '-');
        board.Pick(0, '-');
        board.Pick(0, '-');

        // The board has four places and no target, so three good pieces must leave the game
        // unfinished with (0, 4) as the next place.
        Assert.Empty(board.Finishes);
        Assert.Equal(3, board.Manager.PlacedPipes.Distinct().Count());
        Assert.Same(board.PlaceAt(0, 4), board.Places.CurrentPlaceController);
        Assert.True(board.Object("Next Marker").ActiveSelf);
    }

    /// <summary>
    /// Replaces the position of the first child of the first object named "Supply"; other supplies
    /// stay where they are.
    /// </summary>
    static Action<JsonObject> MoveSupplyTo(double x, double y, double z) => document =>
    {
        var supply = document["objects"]!.AsArray().First(o => (string?)o!["name"] == "Supply")!;
        supply["children"]![0]!["position"] = new JsonArray(x, y, z);
    };

    /// <summary>
    /// Lowers each child of every object named "Supply" by subtracting from index 1 of its
    /// position, y, and leaves x and z alone.
    /// </summary>
    internal static Action<JsonObject> MoveSupplyDown(float by) => document =>
    {
        foreach (var o in document["objects"]!.AsArray())
        {
            if ((string?)o!["name"] != "Supply") continue;
            foreach (var place in o["children"]!.AsArray())
                place!["position"]![1] = (double)place["position"]![1]! - by;
        }
    };
}
