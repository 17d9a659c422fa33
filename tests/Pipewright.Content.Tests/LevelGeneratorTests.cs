/*
 * Runs the level generator over a fixed range of seeds and pins down the rules its callers lean
 * on. The abstract band class holds the one long test; each derived class passes it a band number,
 * and xUnit runs the inherited fact once for each of them. The last class checks single properties
 * with hand-picked seeds: repeatable output, refusal by rating, and the mapping of dates and
 * endless levels to bands. Nothing is shared between tests, so they may run in any order.
 */
using Pipewright.Game.Level;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

// One class a band, so the bands' 200 seeds each run side by side with the other test classes.
public abstract class GeneratorBandTests(int band)
{
    public const int Seeds = 200;

    // Every level made is proven twice over: the careful player's measure that accepted it (which
    // the generator reports) and, independently, the solver on its map.
    [Fact]
    public void Every_seed_makes_a_level_the_solver_wins_inside_its_band()
    {
        // Misses are gathered rather than asserted inside the loop, so one run lists the failing
        // seeds with their numbers, and the final Assert.Empty prints them.
        var outside = new List<string>();
        for (int seed = 1; seed <= Seeds; seed++)
        {
            var level = LevelGenerator.Generate(seed, band);
            var d = level.Difficulty;
            if (Difficulty.BandOf(d.WinChance) != band) outside.Add($"seed {seed}: W {d.WinChance} is band {Difficulty.BandOf(d.WinChance)}");
            // The floor on real choices holds only from ChoicesFromBand upwards; an easier band
            // may fall below it and still pass.
            if (band >= LevelGenerator.ChoicesFromBand && d.Choices < LevelCurve.MinChoices) outside.Add($"seed {seed}: {d.Choices} real choices");
            // The level goes through its text, not level.Map, so this also shows that the
            // generated text parses.
            var map = MapParser.Parse(level.Text, "generated.map");
            if (Solver.Solve(map, LevelPieces.FromMap(map)) == null) outside.Add($"seed {seed}: the solver finds no way\n{level.Text}");
        }
        Assert.Empty(outside);
    }
}

public class GeneratorBand1Tests() : GeneratorBandTests(1);
public class GeneratorBand2Tests() : GeneratorBandTests(2);
public class GeneratorBand3Tests() : GeneratorBandTests(3);
public class GeneratorBand4Tests() : GeneratorBandTests(4);
public class GeneratorBand5Tests() : GeneratorBandTests(5);
public class GeneratorBand6Tests() : GeneratorBandTests(6);

public class LevelGeneratorTests
{
    [Fact]
    public void The_same_seed_and_band_make_the_same_level_and_other_seeds_other_levels()
    {
        var a = LevelGenerator.Generate(17, 4).Text;
        Assert.Equal(a, LevelGenerator.Generate(17, 4).Text);
        Assert.NotEqual(a, LevelGenerator.Generate(18, 4).Text);
        // Changing only the band must change the board too: seed 17 gives different text in bands
        // 4 and 5.
        Assert.NotEqual(a, LevelGenerator.Generate(17, 5).Text);
    }

    [Fact]
    public void The_rating_refuses_a_level_outside_the_band_asked_for()
    {
        // A level accepted for band 2 is rated again for both neighbours, 1 and 3. Rate answers
        // null for a refusal instead of throwing.
        var level = LevelGenerator.Generate(3, 2);
        Assert.NotNull(LevelGenerator.Rate(level.Map, 2));
        Assert.Null(LevelGenerator.Rate(level.Map, 1));
        Assert.Null(LevelGenerator.Rate(level.Map, 3));
        // A board no arrival of the supply can win is refused in every band.
        var lost = MapParser.Parse("supply: elbow 1, elbow 1, elbow 1\nboard:\n> + + T", "lost.map");
        Assert.All(Enumerable.Range(1, 6), band => Assert.Null(LevelGenerator.Rate(lost, band)));
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelGenerator.Generate(1, 0));
    }

    [Fact]
    public void The_daily_puzzle_is_one_board_a_day_and_harder_through_the_week()
    {
        var saturday = new DateOnly(2027, 1, 2);
        // The date's digits form the seed: 2027, 01, 02 becomes 20270102.
        Assert.Equal(20270102, GeneratedLevels.DailySeed(saturday));
        Assert.Equal(GeneratedLevels.MakeDaily(saturday).Text, GeneratedLevels.MakeDaily(saturday).Text);
        Assert.NotEqual(GeneratedLevels.MakeDaily(saturday).Text, GeneratedLevels.MakeDaily(saturday.AddDays(7)).Text);
        // The seven days start on Monday 4 January 2027, so the bands read Monday to Sunday and
        // Sunday is the hardest.
        Assert.Equal([3, 3, 4, 4, 5, 5, 6], Enumerable.Range(0, 7).Select(d => GeneratedLevels.DailyBand(new DateOnly(2027, 1, 4).AddDays(d))));
        Assert.Equal("daily_2027-01-02", GeneratedLevels.DailyScene(saturday));
    }

    [Fact]
    public void Endless_starts_at_the_last_band_of_the_build_and_climbs()
    {
        Assert.Equal(6, GeneratedLevels.EndlessBand(1));
        Assert.Equal(6, GeneratedLevels.EndlessBand(10));
        // Levels 1 to 10 share band 6 and level 11 moves to 7. The climb ends at EndlessTopBand,
        // which level 1000 has reached.
        Assert.Equal(7, GeneratedLevels.EndlessBand(11));
        Assert.Equal(GeneratedLevels.EndlessTopBand, GeneratedLevels.EndlessBand(1000));
    }
}
