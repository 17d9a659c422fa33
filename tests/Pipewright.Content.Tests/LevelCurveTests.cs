using Pipewright.Commands;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

public class LevelCurveTests
{
    static CurveEntry Level(string name, double score, string board = "> + + T", string? idea = null, string supply = "straight 5, straight 5, straight 5")
    {
        var map = MapParser.Parse($"{(idea == null ? "" : $"idea: {idea}\n")}supply: {supply}\nboard:\n{board}", name);
        // Pieces carry the score; nothing else adds to it (no turns, one state, every step forced).
        var difficulty = new Difficulty((int)Math.Round(score), 0, 1, 0, 1);
        return new CurveEntry(name, map, [new Move(0, 0), new Move(0, 0)], difficulty);
    }

    [Fact]
    public void Bands_of_five_must_each_be_harder_than_the_band_before()
    {
        var levels = Enumerable.Range(1, 5).Select(i => Level($"levels/{i:00}.map", 5))
            .Concat(Enumerable.Range(6, 5).Select(i => Level($"levels/{i:00}.map", i == 10 ? 0 : 6)))
            .ToList();
        Assert.Empty(LevelCurve.Check(levels[..9].Concat([Level("levels/10.map", 6)]).ToList()));
        var problem = Assert.Single(LevelCurve.Check(levels));
        Assert.StartsWith("levels/06.map to levels/10.map: mean difficulty 4.80 is not above the band before (5.00)", problem);
    }

    [Theory]
    [InlineData("> + # T", null, "levels/02.map: brings in 'rocks' but its idea line says nothing")]
    [InlineData("> + # T", "decoys", "levels/02.map: brings in 'rocks' but its idea line says 'decoys'")]
    [InlineData("> + + T", "rocks", "levels/02.map: its idea line says 'rocks', but that is not new here")]
    [InlineData("> + # T\n. | . .", "rocks", "levels/02.map: brings in 2 new ideas at once (old pipes, rocks); at most one a level")]
    public void Each_level_names_the_one_new_idea_it_brings(string board, string? idea, string expected)
    {
        var levels = new List<CurveEntry> { Level("levels/01.map", 2), Level("levels/02.map", 2, board, idea) };
        Assert.Equal([expected], LevelCurve.Check(levels));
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
            File.WriteAllLines(Path.Combine(content, "levels", "02.map"),
                File.ReadAllLines(Path.Combine(content, "levels", "02.map")).Where(l => !l.StartsWith("idea:")));
            Assert.Equal(0, LevelsCheckCommand.Run(["levels", "build", "--content", content], TextWriter.Null, TextWriter.Null));
            Assert.Equal(0, LevelsCheckCommand.Run(["levels", "solve", "--content", content], TextWriter.Null, TextWriter.Null));

            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(1, LevelsCheckCommand.Run(["levels", "check", "--content", content], stdout, stderr));
            Assert.Matches(@"ok    levels/02\.map: 5 pieces, \d+ turns, \d+ states, \d+ decoys, [\d.]+ forced, difficulty [\d.]+ ", stdout.ToString());
            Assert.Contains("levels/02.map: brings in", stderr.ToString());
            Assert.Contains("new ideas at once", stderr.ToString());
            Assert.Contains("break the difficulty curve", stderr.ToString());
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
