using Pipewright.Game.Rules;
namespace Pipewright.Content.Tests;

public class SolverTests
{
    static BoardMap Map(string supply, params string[] rows) =>
        MapParser.Parse($"supply: {supply}\nboard:\n{string.Join("\n", rows)}", "t.map");

    [Fact]
    public void Finds_the_fewest_pieces_and_turns()
    {
        // Supply pieces stand up/down (straight) and up/right (elbow) and turn clockwise.
        var map = Map("straight 5, elbow 1, straight 1", "> + + T");
        var moves = Solver.Solve(map, LevelPieces.FromMap(map));
        Assert.Equal([new Move(0, 1), new Move(0, 1)], moves);
    }

    [Fact]
    public void Goes_round_a_rock_with_elbows()
    {
        var map = Map("straight 3, elbow 4, straight 1",
            "> + # T",
            ". + + +");
        var moves = Solver.Solve(map, LevelPieces.FromMap(map))!;
        Assert.NotNull(moves);
        // A straight first would face the rock and lose: the way starts with an elbow turning down.
        Assert.Equal(1, moves[0].Slot);
        var end = Solver.Play(map, LevelPieces.FromMap(map), moves)!;
        Assert.True(end.Won);
        Assert.False(end.Lost);
    }

    // An open board with many pieces has more states than a machine can visit: the search must end.
    static BoardMap OpenBoard(int size)
    {
        var rows = Enumerable.Range(0, size).Select(r => string.Join(" ", Enumerable.Repeat("+", size))).ToArray();
        rows[0] = "> " + rows[0][2..];
        rows[^1] = rows[^1][..^1] + "T";
        return Map("straight 9, elbow 9, straight 9", rows);
    }

    [Fact]
    public void Gives_up_after_its_bound_of_states_and_reports_progress_on_the_way()
    {
        var map = OpenBoard(8);
        var heard = new List<long>();
        var e = Assert.Throws<SolverGaveUpException>(() =>
            Solver.Solve(map, LevelPieces.FromMap(map), new SolverLimits { MaxStates = 1000, ProgressEvery = 250 }, heard.Add));
        Assert.Equal(1000, e.States);
        Assert.Equal([250L, 500, 750, 1000], heard);
        Assert.StartsWith("gave up after 1,000 states", e.Message);
    }

    [Fact]
    public void Gives_up_when_its_table_of_states_passes_the_memory_bound()
    {
        var map = OpenBoard(30);
        var e = Assert.Throws<SolverGaveUpException>(() =>
            Solver.Solve(map, LevelPieces.FromMap(map), new SolverLimits { MaxMemoryBytes = 100_000 }));
        Assert.InRange(e.States, 1, 1000); // 900-cell keys fill 100 kB within a few dozen states
        Assert.Contains("table of states passed", e.Message);
    }

    [Fact]
    public void Reports_no_way_when_the_supply_is_too_small()
    {
        var map = Map("straight 1, elbow 1, straight 1", "> + + + T");
        Assert.Null(Solver.Solve(map, LevelPieces.FromMap(map)));
    }

    [Fact]
    public void A_pick_while_the_newest_piece_is_unconnected_loses()
    {
        var map = Map("straight 3, elbow 1, straight 1", "> + + T");
        var sim = new BoardSimulation(map, LevelPieces.FromMap(map));
        Assert.True(sim.Pick(0)); // stands up/down: not connected, the supply closes
        Assert.False(sim.SupplyOpen);
        Assert.False(sim.CanPick(0));
        Assert.True(sim.Turn()); // now left/right: connected, open again
        Assert.True(sim.SupplyOpen);
        Assert.Equal((0, 2), sim.CurrentPlace);
        Assert.False(sim.Lost);
    }

    [Fact]
    public void Water_runs_through_a_standing_pipe_met_by_an_elbow()
    {
        // The elbow at (0, 2) meets the standing pipe below it; the scan runs on through it to the drain.
        var map = Map("straight 2, elbow 1, straight 1",
            "> + + .",
            ". . | .",
            ". . L T");
        var pieces = LevelPieces.FromMap(map, [[Side.Left, Side.Right], [Side.Left, Side.Down], [Side.Up, Side.Down]]);
        var end = Solver.Play(map, pieces, [new Move(0, 0), new Move(1, 0)])!;
        Assert.True(end.Won);
        Assert.False(end.Lost);
    }
}
