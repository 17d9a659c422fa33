using System.Text.Json.Nodes;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

/// <summary>How the newest piece decides after each scan, on one-pick boards: win, a way on, or a loss when no turn helps.</summary>
[Collection(BoardCollection.Name)]
public class ExitRuleTests
{
    // Moves the water target further along its axis, out of reach of a joint ray.
    static Action<JsonObject> MoveTarget(float dy, float dz) => document =>
    {
        var board = document["objects"]!.AsArray().First(o => (string?)o!["name"] == "Board")!;
        var end = board["children"]!.AsArray().First(o => (string?)o!["name"] == "End")!;
        end["position"]![1] = (double)end["position"]![1]! + dy;
        end["position"]![2] = (double)end["position"]![2]! + dz;
    };

    public static TheoryData<string[], char, float, float, string> Cases => new()
    {
        // map, the piece placed in the first cell, target moved (y, z), outcome
        // A wet piece whose free opening sees the target far away wins, straight or elbow.
        { [">.E"], '-', 0f, -3f, "win" },
        { [">.", " E"], '7', -3f, 0f, "win" },
        // Water through a pipe that stood there from the start reaches the drain: a win and no loss.
        { [">.-E"], '-', 0f, 0f, "win" },
        // An elbow whose open end joins a free place has a way on.
        { [">.", " ."], '7', 0f, 0f, "none" },
        // An open end facing a gap has no way on, though a place lies beyond it; the other turn is dry.
        { [">. ."], '-', 0f, 0f, "lose" },
        // Rocks before both openings a turn could give: no turn helps.
        { [" # ", ">. ", " # "], '7', 0f, 0f, "lose" },
        // An elbow picked first on a straight row: every wet turn faces nothing.
        { [">..E"], 'L', 0f, 0f, "lose" },
        // A straight, dry or wet, whose wet turn faces the edge.
        { [">."], '|', 0f, 0f, "lose" },
        { [">. "], '-', 0f, 0f, "lose" },
        // A dry straight whose other turn is wet and joins a place waits for the turn.
        { [">.."], '|', 0f, 0f, "none" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_newest_piece_wins_waits_or_loses_when_no_turn_helps(string[] map, char glyph, float dy, float dz, string outcome)
    {
        using var board = Load(map, [new Supply(glyph, 1)], edit: dy != 0 || dz != 0 ? MoveTarget(dy, dz) : null).Started();
        board.Pick(0, glyph);
        board.Host.StepSeconds(1f);

        Assert.Equal(outcome, board.Won ? "win" : board.Lost ? "lose" : "none");
        Assert.False(board.Won && board.Lost);
        if (board.Won) Assert.Equal(new(true, 100, true), board.Finishes.Single().Signal);
        if (board.Lost) Assert.Equal(new(false, 50, true), board.Finishes.Single().Signal);
        Assert.Equal(board.Lost, board.Notes.Any(n => n.Text == "lose"));
        Assert.Empty(board.Log.Errors);
    }

    [Fact]
    public void An_open_end_facing_a_gap_closes_the_supply_and_leaves_no_mark_beyond_it()
    {
        // The elbow's open end faces an empty cell with a place beyond; turned up it would join a place.
        using var board = Load([" .", ">.", "  ", " ."], [new Supply('7', 2)]).Started();
        board.Pick(0, '7');

        Assert.Empty(board.Finishes);
        Assert.False(board.Object("Next Marker").ActiveSelf);
        Assert.False(board.Manager.StartingPipes[0]!.GetComponent<Pipewright.Engine.BoxCollider>()!.Enabled);
        Assert.NotSame(board.PlaceAt(3, 1), board.Places.CurrentPlaceController);
        Assert.True(board.Get<Pipewright.Game.Board.TurnHint>().IsShown);

        // Three quarter turns bring it up: the supply opens onto the place above.
        for (int i = 0; i < 3; i++) { board.TapPlace(1, 1); board.Host.StepSeconds(0.6f); }
        Assert.Same(board.PlaceAt(0, 1), board.Places.CurrentPlaceController);
        Assert.True(board.Object("Next Marker").ActiveSelf);
        Assert.Empty(board.Finishes);
    }

    [Fact]
    public void The_same_board_reached_in_another_order_shows_the_same_signals()
    {
        // An elbow that, turned up, is wet but faces nothing: closed, whether it landed so or was turned so.
        string[] map = [">..", " . "];
        (bool Open, bool Marker, bool Hint, bool Lost) Signals(TestBoard b) =>
            (b.Manager.StartingPipes[0]!.GetComponent<Pipewright.Engine.BoxCollider>()!.Enabled,
             b.Object("Next Marker").ActiveSelf, b.Get<Pipewright.Game.Board.TurnHint>().IsShown, b.Lost);

        using var landed = Load(map, [new Supply('J', 2)]).Started();
        landed.Pick(0, 'J');
        using var turned = Load(map, [new Supply('7', 2)]).Started();
        turned.Pick(0, '7');
        Assert.True(Signals(turned).Open);
        for (int i = 0; i < 3; i++) { turned.TapPlace(0, 1); turned.Host.StepSeconds(0.6f); }

        Assert.Equal((false, false, true, false), Signals(landed));
        Assert.Equal(Signals(landed), Signals(turned));
    }
}
