using Pipewright.Game.Editor;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Tests.Editor;

public class EditorCheckTests
{
    static BoardMap Map(string supply, params string[] rows) =>
        MapParser.Parse($"supply: {supply}\nboard:\n{string.Join("\n", rows)}\n", "test");

    [Fact]
    public void A_winnable_board_gives_its_best_way_and_difficulty()
    {
        var result = EditorCheck.Run(Map("straight 3, elbow 1, straight 1", "> + + T"));
        Assert.True(result.Winnable);
        Assert.Equal(2, result.Best!.Count);
        Assert.NotNull(result.Difficulty);
        Assert.StartsWith("Winnable: 2 pieces and ", result.Line);
        Assert.Contains("difficulty", result.Line);
        // The way the check found wins on the rules.
        var map = Map("straight 3, elbow 1, straight 1", "> + + T");
        Assert.True(Solver.Play(map, LevelPieces.FromMap(map), result.Best)!.Won);
    }

    [Theory]
    // The drain sits behind rocks: no chain of places reaches it.
    [InlineData("Not winnable: no route from the tap to the drain.", "straight 3, elbow 3, straight 3", "> + + # T")]
    // Three places to fill and two pieces in all.
    [InlineData("Not winnable: the supply runs out after 3 pieces.", "straight 1, elbow 1, straight 1", "> + + + + T")]
    public void A_board_that_cannot_be_won_says_why_in_one_line(string expected, string supply, string row)
    {
        var result = EditorCheck.Run(Map(supply, row));
        Assert.False(result.Winnable);
        Assert.Null(result.Best);
        Assert.Equal(expected, result.Line);
    }

    [Fact]
    public void A_board_too_open_to_search_ends_with_the_solver_giving_up()
    {
        var rows = Enumerable.Range(0, 10).Select(r => r == 0 ? "> + + + + + + +" : r == 9 ? "+ + + + + + + T" : "+ + + + + + + +").ToArray();
        var result = EditorCheck.Run(Map("straight 9, elbow 9, elbow 9", rows), EditorCheck.Limits with { MaxStates = 2_000 });
        Assert.False(result.Winnable);
        Assert.Matches("^Not proven: the solver gave up after 2,000 states\\.$", result.Line);
    }

    // A shipped level shared as a code must be playable, and a pasted level plays only once Check has
    // proved it: so Check settles every shipped level, the most open ones on its second, deeper pass.
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.Repository, "levels"), "*.map").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Check_proves_and_rates_every_shipped_level(string level)
    {
        var map = MapParser.ReadFile(Path.Combine(GameContent.Repository, "levels", level + ".map"));
        var result = EditorCheck.Run(map);
        Assert.True(result.Winnable, result.Line);
        Assert.NotNull(result.Difficulty);
    }
}
