/*
 * Loads boards that are each broken in one way and checks that play goes on with one warning and
 * no error. Each case row pairs a map with a fragment of the expected warning, and the test
 * chooses its document edit from that fragment. It then starts the board and taps the first supply
 * piece, or the spot where that piece would stand. The log is checked before the tap and again
 * after it, so a warning repeated by play fails too.
 */
using System.Text.Json.Nodes;
using Pipewright.Engine;
using Pipewright.Game.Board;
using static Pipewright.Game.Tests.Board.TestBoards;

namespace Pipewright.Game.Tests.Board;

[Collection(BoardCollection.Name)]
public class BadBoardTests
{
    /// <summary>
    /// Leaves one template for two supply pieces, so index 1 has none while index 0 can still spawn
    /// and be picked.
    /// </summary>
    static void DropSecondTemplate(JsonObject document)
    {
        var system = document["objects"]!.AsArray().First(o => (string?)o!["name"] == "System")!;
        var config = system["components"]!.AsArray().First(c => (string?)c!["type"] == "ConfigsHandler")!["_pipesConfig"]!;
        config["PieceTemplates"]!.AsArray().RemoveAt(1);
    }

    static void DropConfig(JsonObject document)
    {
        var system = document["objects"]!.AsArray().First(o => (string?)o!["name"] == "System")!;
        system["components"]!.AsArray().First(c => (string?)c!["type"] == "ConfigsHandler")!.AsObject().Remove("_pipesConfig");
    }

    public static TheoryData<string, string, bool, bool> Cases => new()
    {
        // map, the warning's fragment, with a source, whether a pick still lands
        { ">..", "no water source (StartConnectionController)", false, false },
        { ">#..", "the source faces no installation place", true, false },
        { ">..", "PipesConfig.PieceTemplates has no template for supply position 1", true, true },
        { ">..", "the level sets no PipesConfig", true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_board_loads_warns_once_and_stays_playable_as_far_as_it_can(string map, string warning, bool withSource, bool pickLands)
    {
        // The first two rows match neither text and load unedited: their fault lies in the map or
        // in the absent source.
        Action<JsonObject>? edit = warning.Contains("PieceTemplates") ? DropSecondTemplate : warning.Contains("no PipesConfig") ? DropConfig : null;
        using var board = Load([map], [new Supply('-', 2), new Supply('-', 2)], withSource, edit).Started();

        var warned = Assert.Single(board.Log.Warnings);
        Assert.Contains(warning, warned.Text);
        Assert.Empty(board.Log.Errors);

        // Without a config there is no spawned piece, and Pick would fail on the null entry.
        if (board.Manager.StartingPipes[0] != null) board.Pick(0, '-');
        else
        {
            board.TapAt(board.Object("Supply/1/Spawn").Node.Position); // where the supply piece would stand
            board.Host.StepSeconds(1.1f);
        }
        board.Host.StepSeconds(0.5f);
        int created = board.World.FindAll<PipeController>().Count(p => p.Object.Name.StartsWith("Pipe ", StringComparison.Ordinal));
        Assert.Equal(pickLands ? 1 : 0, created);
        Assert.Empty(board.Log.Errors);
        Assert.Single(board.Log.Warnings);
    }
}
