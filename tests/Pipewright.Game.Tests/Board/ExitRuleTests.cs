using System.Text.Json.Nodes;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

/// <summary>The rules that judge the newest piece right after each scan, on one-pick boards.</summary>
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

    public static TheoryData<string[], char, float, float, string, bool> Cases => new()
    {
        // map, the piece placed in the first cell, target moved (y, z), outcome, "lose" written
        // A scanned straight whose free opening sees the target far away wins through the rule alone.
        { [">.E"], '-', 0f, -3f, "win", false },
        // So does a scanned elbow with no place beside it.
        { [">.", " E"], '7', -3f, 0f, "win", false },
        // An elbow with a place beside it has a way on.
        { [">.", " ."], '7', 0f, 0f, "none", false },
        // An obstacle before its free opening and another behind it: the blocked exit loses.
        { [" # ", ">. ", " # "], '7', 0f, 0f, "lose", true },
        // An unscanned elbow with no place beside it loses; an unscanned straight never does.
        { [">."], 'L', 0f, 0f, "lose", false },
        { [">."], '|', 0f, 0f, "none", false },
        // A scanned straight whose free opening faces nothing loses.
        { [">. "], '-', 0f, 0f, "lose", false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_newest_piece_wins_loses_or_waits_by_its_exit_rule(string[] map, char glyph, float dy, float dz, string outcome, bool loseWritten)
    {
        using var board = Load(map, [new Supply(glyph, 1)], edit: dy != 0 || dz != 0 ? MoveTarget(dy, dz) : null).Started();
        board.Pick(0, glyph);
        board.Host.StepSeconds(1f);

        Assert.Equal(outcome, board.Won ? "win" : board.Lost ? "lose" : "none");
        if (board.Won) Assert.Equal(new(true, 100, true), board.Finishes.Single().Signal);
        if (board.Lost) Assert.Equal(new(false, 50, true), board.Finishes.First().Signal);
        Assert.Equal(loseWritten, board.Notes.Any(n => n.Text == "lose"));
        Assert.DoesNotContain(board.Notes, n => n.Text == "win"); // no joint ray met the target
        Assert.Empty(board.Log.Errors);
    }
}
