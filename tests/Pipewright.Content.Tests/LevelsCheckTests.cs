using Pipewright.Commands;
using Pipewright.Game.Rules;

namespace Pipewright.Content.Tests;

public class LevelsCheckTests
{
    [Fact]
    public void Every_level_of_the_game_can_be_won_and_its_scene_is_up_to_date()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = LevelsCheckCommand.Run(["levels", "check", "--content", Repository.Content], stdout, stderr);
        Assert.True(code == 0, stdout + "\n" + stderr);
        Assert.Contains("all 30 levels can be won", stdout.ToString());
    }

    [Fact]
    public void The_build_lists_the_levels_in_map_order_after_the_first_scene()
    {
        var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Content, "build.json")))
            .RootElement.GetProperty("build").EnumerateArray().Select(e => e.GetString()!).ToArray();
        var levels = LevelCheck.Maps(Repository.Content).Select(LevelBuilder.SceneName).ToArray();
        Assert.Equal(["first", .. levels], build);
    }

    [Fact]
    public void Check_names_broken_and_unwinnable_levels_and_goes_on()
    {
        var content = Repository.ScratchContent("pipewright-levels-", "level_a", "level_c");
        try
        {
            void Map(string name, string board, string supply = "straight 2, straight 2, straight 2") =>
                File.WriteAllText(Path.Combine(content, "levels", name + ".map"), $"supply: {supply}\nboard:\n{board}\n");
            Map("a", "> + + T");
            Map("b", "> + ? T");                                  // unknown symbol
            Map("c", "> + + + + T", "straight 1, straight 1, straight 1"); // three pieces for four places

            Assert.Equal(1, LevelsCheckCommand.Run(["levels", "build", "--content", content], TextWriter.Null, TextWriter.Null));
            Assert.Equal(1, LevelsCheckCommand.Run(["levels", "solve", "--content", content], TextWriter.Null, TextWriter.Null));

            var stdout = new StringWriter();
            var stderr = new StringWriter();
            int code = LevelsCheckCommand.Run(["levels", "check", "--content", content], stdout, stderr);
            Assert.Equal(1, code);
            Assert.Contains("ok    levels/a.map", stdout.ToString());
            // The map's own error names its file once; the summary does not call a broken map unwinnable.
            Assert.Contains("  levels/b.map:3:5: unknown symbol '?'", stderr.ToString());
            Assert.DoesNotContain("levels/b.map: levels/b.map", stderr.ToString());
            Assert.Contains("levels/c.map: cannot be won", stderr.ToString());
            Assert.Contains("pipewright: 2 of 3 levels failed the check: levels/b.map, levels/c.map", stderr.ToString());
            Assert.DoesNotContain("levels that cannot be won", stderr.ToString());

            // A hand-edited scene no longer matches its map.
            File.AppendAllText(Path.Combine(content, "scenes", "level_a.scene.json"), " ");
            Assert.Contains("out of date", LevelCheck.Check(content, Path.Combine(content, "levels", "a.map")).Problems.Single());
        }
        finally { Directory.Delete(content, recursive: true); }
    }
}
