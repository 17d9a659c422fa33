/*
 * Checks the arrival of supply pieces by running real level sessions under six seeds and comparing
 * them with the rules code. One test builds small maps in memory and loads them as scenes; the
 * other opens a shipped level and solves it with the pieces that session dealt.
 */
using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

/// <summary>Supply pieces with a fixed arrival come as the map says under every seed, and the rules model knows how they turn.</summary>
public class ArrivalTests
{
    [Fact]
    public void Every_symbol_arrives_as_written_and_turns_as_the_rules_model_says_under_any_seed()
    {
        // Four pairs cover both straight symbols and all four elbow symbols, so the straights
        // repeat.
        foreach (var (straight, elbow) in new[] { ('|', 'L'), ('-', 'J'), ('|', '7'), ('-', 'F') })
        {
            // The last elbow has no "as", so its arrival is not fixed and the loop below compares
            // only slots 0 and 1.
            var map = MapParser.Parse($"supply: straight 1 as {straight}, elbow 1 as {elbow}, elbow 1\nboard:\n> + + T", "arrival.map");
            var model = LevelPieces.FromMap(map);
            foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
            {
                var host = LevelSession.CreateHost(Repository.Content, seed);
                Assert.True(host.World.LoadSceneNow(new MapScene(host.World.GetService<ContentLibrary>()!, "level_arrival", map, "arrival.map")));
                using var session = LevelSession.Follow(host);
                var game = session.ReadPieces(map);
                for (int slot = 0; slot < 2; slot++)
                    for (int turns = 0; turns < 4; turns++)
                        Assert.Equal(model.Supply[slot].At(turns), game.Supply[slot].At(turns));
                // Agreement between model and game would also hold if both misread the symbol, so
                // the unturned piece is checked against the map's own letter.
                Assert.Equal(straight, PieceKinds.SymbolOf(Openings(game.Supply[0].At(0))));
                Assert.Equal(elbow, PieceKinds.SymbolOf(Openings(game.Supply[1].At(0))));
            }
        }
    }

    [Fact]
    public void Turn_it_round_needs_a_turn_under_every_seed_and_its_rating_is_seed_free()
    {
        var map = MapParser.ReadFile(Repository.Map("02"), "levels/02.map");
        foreach (int seed in new[] { 1, 2, 3, 4, 5, 6 })
        {
            using var session = LevelSession.Open(Repository.Content, "level_02", seed);
            var best = Solver.Solve(map, session.ReadPieces(map))!;
            // Read again only for the failure message, which lists how each piece arrived.
            var p = session.ReadPieces(map);
            Assert.True(best.Sum(m => m.Turns) > 0, $"seed {seed}: {string.Join(", ", best)} {string.Join(";", p.Supply.Select(x => string.Join("+", x.At(0))))}");
        }
        // Rate is given only the map, so no seed reaches it; two separate reads of the file must
        // rate equal.
        Assert.Equal(Difficulty.Rate(map), Difficulty.Rate(MapParser.ReadFile(Repository.Map("02"), "levels/02.map")));
    }

    /// <summary>
    /// Expects at least two sides and uses the first two, in the order given.
    /// </summary>
    static Openings Openings(Side[] sides) => new(sides[0], sides[1]);
}
