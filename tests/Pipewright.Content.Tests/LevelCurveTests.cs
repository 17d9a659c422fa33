/*
 * Checks the rules LevelCurve.Check applies to an ordered list of levels: W falling from one band
 * of five to the next, real choices from level 11, and at most one new idea a level, named and
 * taught. The unit tests build entries with Level and compare the whole list of messages, so an
 * unexpected extra complaint fails them too. The last test runs the build, solve and check
 * commands over a scratch content folder.
 */
using Pipewright.Commands;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

public class LevelCurveTests
{
    /// <summary>
    /// W and choices are handed in, not worked out from the board, so a test can break one rule
    /// while the others hold. A null idea or an empty lesson leaves that line out of the map text.
    /// </summary>
    static CurveEntry Level(string name, double w, string board = "> + + T", string? idea = null, string supply = "straight 5, straight 5, straight 5", int choices = 2, string lesson = "A lesson")
    {
        var map = MapParser.Parse($"{(idea == null ? "" : $"idea: {idea}\n")}{(lesson == "" ? "" : $"lesson: {lesson}\n")}supply: {supply}\nboard:\n{board}", name);
        var difficulty = new Difficulty(2, 0, w, choices);
        return new CurveEntry(name, map, [new Move(0, 0), new Move(0, 0)], difficulty);
    }

    [Fact]
    public void Bands_of_five_must_each_give_a_lower_chance_than_the_band_before()
    {
        // Band 2 at W 0.2 everywhere but level 10, which cannot be lost: the band's geometric mean W
        // is 0.2^(4/5) = 0.276, above band 1's 0.25.
        var levels = Enumerable.Range(1, 5).Select(i => Level($"levels/{i:00}.map", 0.25))
            .Concat(Enumerable.Range(6, 5).Select(i => Level($"levels/{i:00}.map", i == 10 ? 1 : 0.2)))
            .ToList();
        // The control case: with level 10 at 0.2 as well, band 2's mean is 0.2, below 0.25, and
        // nothing is reported.
        Assert.Empty(LevelCurve.Check(levels[..9].Concat([Level("levels/10.map", 0.2)]).ToList()));
        Assert.Equal([
            "levels/06.map to levels/10.map: W 0.276 (geometric mean) is not below the band before (0.250)",
            "levels/10.map: out of order: W 1.000 is above every level of the band before (at most 0.250)",
        ], LevelCurve.Check(levels));
    }

    [Fact]
    public void A_level_easier_than_every_level_of_the_band_before_is_named_out_of_order()
    {
        // Band 2's geometric mean is about 0.022 against band 1's 0.275, so the band rule holds.
        // Level 7's 0.5 is still above band 1's highest, level 3's 0.4, and that alone is
        // reported.
        var levels = Enumerable.Range(1, 10).Select(i => Level($"levels/{i:00}.map", i <= 5 ? (i == 3 ? 0.4 : 0.25) : i == 7 ? 0.5 : 0.01)).ToList();
        Assert.Equal(["levels/07.map: out of order: W 0.500 is above every level of the band before (at most 0.400)"], LevelCurve.Check(levels));
    }

    [Fact]
    public void From_level_eleven_a_level_without_two_real_choices_is_named()
    {
        // Integer division gives each band one W: 1 for levels 1 to 5, 0.5 for 6 to 10, 0.25 for
        // 11 and 12. Level 10 has no real choices but comes before level 11, so only level 12 is
        // named.
        var levels = Enumerable.Range(1, 12).Select(i => Level($"levels/{i:00}.map", Math.Pow(2, -((i - 1) / 5)), choices: i == 12 ? 1 : i == 10 ? 0 : 2)).ToList();
        Assert.Equal(["levels/12.map: 1 real choices; from level 11 every level has at least 2"], LevelCurve.Check(levels));
    }

    [Theory]
    [InlineData("> + # T", null, "levels/02.map: brings in 'rocks' but its idea line says nothing")]
    [InlineData("> + # T", "decoys", "levels/02.map: brings in 'rocks' but its idea line says 'decoys'")]
    [InlineData("> + + T", "rocks", "levels/02.map: its idea line says 'rocks', but that is not new here")]
    [InlineData("> + # T\n. | . .", "rocks", "levels/02.map: brings in 2 new ideas at once (old pipes, rocks); at most one a level")]
    public void Each_level_names_the_one_new_idea_it_brings(string board, string? idea, string expected)
    {
        // Level 1 keeps the plain default board, so whatever the second board adds counts as new.
        // In the last case two ideas arrive together and only that is reported, though the idea
        // line names one of them.
        var levels = new List<CurveEntry> { Level("levels/01.map", 0.5), Level("levels/02.map", 0.5, board, idea) };
        Assert.Equal([expected], LevelCurve.Check(levels));
    }

    [Fact]
    public void A_level_that_brings_in_an_idea_teaches_it_in_a_lesson_line()
    {
        var levels = new List<CurveEntry> { Level("levels/01.map", 0.5), Level("levels/02.map", 0.5, "> + # T", "rocks", lesson: "") };
        Assert.Equal(["levels/02.map: brings in 'rocks' without a lesson line to show at its start"], LevelCurve.Check(levels));
    }

    [Fact]
    public void An_unknown_idea_is_a_map_error()
    {
        var e = Assert.Throws<MapException>(() => MapParser.Parse("idea: lava\nsupply: straight 1, straight 1, straight 1\nboard:\n> + T", "levels/x.map"));
        Assert.Contains("levels/x.map:1:7: unknown idea 'lava'", e.Message);
    }

    [Fact]
    public void Check_fails_a_content_folder_whose_levels_break_the_curve_and_names_the_level()
    {
        var content = Repository.ScratchContent("pipewright-curve-", "level_01", "level_02");
        try
        {
            File.Copy(Repository.Map("01"), Path.Combine(content, "levels", "01.map"));
            // The first rock comes second, without its idea line, after a level that brought in nothing.
            File.Copy(Repository.Map("07"), Path.Combine(content, "levels", "02.map"));
            // ReadAllLines has the whole file in memory before the write opens the same path; a
            // lazy read would still hold it open.
            File.WriteAllLines(Path.Combine(content, "levels", "02.map"),
                File.ReadAllLines(Path.Combine(content, "levels", "02.map")).Where(l => !l.StartsWith("idea:")));
            // Build and solve must both succeed first, so that the exit code 1 below comes from
            // the check alone.
            Assert.Equal(0, LevelsCheckCommand.Run(["levels", "build", "--content", content], TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, LevelsCheckCommand.Run(["levels", "solve", "--content", content], TextWriter.Null, TextWriter.Null));

            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(1, LevelsCheckCommand.Run(["levels", "check", "--content", content], stdout, stderr));
            // The level passes on its own and is printed as ok; the complaints about its place in
            // the curve go to the error output.
            Assert.Matches(@"ok    levels/02\.map: 5 pieces, \d+ turns, W [\d.]+, choices \d+, difficulty [\d.]+ ", stdout.ToString());
            Assert.Contains("levels/02.map: brings in", stderr.ToString());
            Assert.Contains("new ideas at once", stderr.ToString());
            Assert.Contains("break the difficulty curve", stderr.ToString());
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
