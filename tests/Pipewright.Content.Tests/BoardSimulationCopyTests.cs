using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>
/// The search copies a state and plays on the copy by the million, and merges states by their keys:
/// a copy must share nothing the original can see, and equal keys must mean equal boards.
/// </summary>
public class BoardSimulationCopyTests
{
    [Theory]
    [InlineData("standing")]
    [InlineData("loop")]
    [InlineData("rocks")]
    public void Play_on_a_copy_leaves_the_original_as_it_was(string name)
    {
        var map = MapParser.Parse(RulesAgreementTests.SmallBoards[name], name + ".map");
        var pieces = LevelPieces.FromMap(map);
        var random = new Random(7);
        for (int game = 0; game < 40; game++)
        {
            var sim = new BoardSimulation(map, pieces);
            var moves = new List<Move>();
            // A closed supply that a turn could still open takes no pick, so the tries are bounded.
            for (int tries = 0; tries < 200 && !sim.Won && !sim.Lost; tries++)
            {
                var before = Picture(sim);
                var copy = sim.Clone();
                Assert.Equal(before, Picture(copy));
                var move = new Move(random.Next(3), random.Next(4));
                bool played = Solver.Apply(copy, move);
                Assert.Equal(before, Picture(sim));
                if (!played) continue;
                sim = copy;
                moves.Add(move);
                // The same moves from the start make the same state, key and all.
                var replayed = Solver.Play(map, pieces, moves)!;
                Assert.Equal(Picture(sim), Picture(replayed));
            }
        }
    }

    [Fact]
    public void A_turn_changes_the_key_and_four_turns_of_an_elbow_bring_it_back()
    {
        // Level: the first pick lands an elbow beside the source; turning it must read as a new state.
        var map = MapParser.Parse(RulesAgreementTests.SmallBoards["loop"], "loop.map");
        var sim = new BoardSimulation(map, LevelPieces.FromMap(map));
        Assert.True(sim.Pick(0));
        var keys = new List<string> { sim.Key() };
        for (int t = 0; t < 4 && !sim.Won && !sim.Lost; t++)
        {
            Assert.True(sim.Turn());
            keys.Add(sim.Key());
        }
        if (keys.Count == 5 && !sim.Won && !sim.Lost) Assert.Equal(keys[0], keys[4]);
        Assert.Equal(keys.Count - (keys.Count == 5 ? 1 : 0), keys.Distinct().Count());
    }

    // Everything the rules show, with the key, as one comparable text.
    static string Picture(BoardSimulation sim)
    {
        var text = new System.Text.StringBuilder();
        text.Append(sim.Key()).Append('|').Append(string.Join(",", sim.Counts)).Append('|')
            .Append(sim.Won).Append(sim.Lost).Append(sim.SupplyOpen).Append(sim.CurrentPlace).Append(sim.CurrentPiece)
            .Append(sim.LastLanding).Append('|').Append(string.Join(";", sim.Path));
        for (int r = 0; r < sim.Map.Rows; r++)
            for (int c = 0; c < sim.Map.Columns; c++)
                text.Append(sim.TurnsAt(r, c)).Append(sim.IsWet(r, c) ? 'w' : '_')
                    .Append(sim.OpeningsAt(r, c) is { } o ? string.Join("", o) : "-");
        return text.ToString();
    }
}
