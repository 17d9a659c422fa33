using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

public class CarefulPlayerTests
{
    static BoardMap Map(string supply, params string[] rows) =>
        MapParser.Parse($"supply: {supply}\nboard:\n{string.Join("\n", rows)}", "t.map");

    // Worked out by hand. A move that loses at once (a dead end) is never the careful player's; one
    // that leaves a dry piece is turned on.
    // - "> + T", three straights, random arrivals: every move wins. W 1.
    // - A decoy place under the first place: first, a straight across (either of the two, both then
    //   win with the other) or the elbow down into the decoy, where every piece is a dead end. W 2/3.
    // - Two routes from the first place: straight on (two pieces), or an elbow down and round below
    //   (four). The first step is a real choice; on the best way the second step's only board that
    //   can still be won is the winning straight itself.
    [Theory]
    [InlineData("straight 1, straight 1, straight 1", "> + T", 1.0, 0)]
    [InlineData("straight 1 as -, elbow 1 as 7, straight 1 as -", "> + + T|. + . .", 2.0 / 3, 0)]
    [InlineData("straight 2, elbow 4, straight 1", "> + + T|. + + .", null, 1)]
    public void Win_chance_and_real_choices_of_small_boards(string supply, string board, double? w, int choices)
    {
        var map = Map(supply, board.Split('|'));
        var measure = CarefulPlayer.Measure(map, LevelPieces.FromMap(map));
        if (w is { } expected) Assert.Equal(expected, measure.WinChance, 12);
        Assert.Equal(choices, measure.Choices);
    }

    [Fact]
    public void A_level_rates_the_same_whatever_the_seed_turned_its_supply_pieces()
    {
        var map = MapParser.ReadFile(Repository.Map("09"), "levels/09.map");
        var figures = new HashSet<(double, int)>();
        var arrivals = new HashSet<string>();
        for (int seed = 1; seed <= 6; seed++)
        {
            using var session = LevelSession.Open(Repository.Content, "level_09", seed);
            var pieces = session.ReadPieces(map);
            arrivals.Add(string.Join(" ", pieces.Supply.Select(p => string.Join("", p.At(0)))));
            var m = CarefulPlayer.Measure(map, pieces);
            figures.Add((Math.Round(m.WinChance, 12), m.Choices));
        }
        Assert.True(arrivals.Count > 1, "the six seeds should turn the supply pieces more than one way");
        Assert.Single(figures);
    }

    [Fact]
    public void The_figure_rests_on_the_chance_and_the_choices_and_bands_halve_the_chance()
    {
        var d = new Difficulty(5, 3, 0.25, 2);
        Assert.Equal(3.0, d.Score);
        Assert.Equal("5 pieces, 3 turns, W 0.25, choices 2, difficulty 3.0", d.ToString());
        Assert.Equal("W 0.0021", new Difficulty(1, 0, 0.00213, 0).ToString().Split(", ")[2]);
        Assert.Equal([1, 1, 2, 2, 3, 6], new[] { 1.0, 0.51, 0.5, 0.26, 0.25, 0.02 }.Select(Difficulty.BandOf));
    }
}
