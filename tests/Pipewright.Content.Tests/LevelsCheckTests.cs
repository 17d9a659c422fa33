/*
 * Tests the levels command (build, solve, check) on the real content and on scratch folders that
 * are damaged on purpose. The command is called in-process with its arguments and two writers, so
 * a test reads the exit code and both outputs directly. BuiltContent makes a small healthy folder;
 * a test then spoils one file and looks at what the command reports and which files it leaves
 * alone. Each test that makes a scratch folder deletes it in a finally block, so a failed
 * assertion leaves nothing behind.
 */
using Pipewright.Commands;
using Pipewright.Game.Rules;
using Pipewright.Game.Stars;

namespace Pipewright.Content.Tests;

public class LevelsCheckTests
{
    [Fact]
    public void Every_level_of_the_game_can_be_won_and_its_scene_is_up_to_date()
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = LevelsCheckCommand.Run(["levels", "check", "--content", Repository.Content], stdout, stderr);
        // The captured output is the failure message, so a failing run shows which level is at
        // fault.
        Assert.True(code == 0, stdout + "\n" + stderr);
        Assert.Contains("all 30 levels can be won", stdout.ToString());
    }

    [Fact]
    public void The_build_lists_the_levels_in_map_order_after_the_first_scene()
    {
        var build = System.Text.Json.JsonDocument.Parse(File.ReadAllText(Path.Combine(Repository.Content, "build.json")))
            .RootElement.GetProperty("build").EnumerateArray().Select(e => e.GetString()!).ToArray();
        var levels = LevelCheck.Maps(Repository.Content).Select(LevelBuilder.SceneName).ToArray();
        // The order matters because a level's place in this list is its build index: with the
        // first scene at 0, the first map gets 1, and the level map and stored progress count the
        // same way.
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

            // Build and solve both exit with 1 because of the bad levels, yet they must still
            // finish a: the check further down reports it as ok.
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
            // One trailing space leaves the JSON's meaning unchanged and still counts as out of
            // date, so the comparison goes by the scene's exact text. Single also demands that
            // this is the only problem found.
            Assert.Contains("out of date", LevelCheck.Check(content, Path.Combine(content, "levels", "a.map")).Problems.Single());
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    /// <summary>A scratch folder with one small level, built, solved and catalogued as an author leaves it.</summary>
    static string BuiltContent()
    {
        var content = Repository.ScratchContent("pipewright-damage-", "level_a");
        File.WriteAllText(Path.Combine(content, "levels", "a.map"), "supply: straight 2, straight 2, straight 2\nboard:\n> + + T\n");
        // Build comes again after solve because a build takes in the recorded solution, and only
        // then can the catalogue hold the level's best way. Each step must exit with 0, or the
        // tests would start from a folder that is already broken.
        foreach (var verb in new[] { "build", "solve", "build" })
            Assert.Equal(0, LevelsCheckCommand.Run(["levels", verb, "--content", content], TextWriter.Null, TextWriter.Null));
        return content;
    }

    /// <summary>
    /// Maps each file's full path to its text, subfolders included. Comparing two snapshots
    /// therefore notices a file that was added, removed or changed.
    /// </summary>
    static Dictionary<string, string> Snapshot(string content) =>
        Directory.GetFiles(content, "*", SearchOption.AllDirectories).ToDictionary(f => f, File.ReadAllText);

    [Theory]
    [InlineData("assets/levels.asset.json", 300)]
    [InlineData("assets/levels.asset.json", -1)]
    [InlineData("templates/level_frame.template.json", 1000)]
    [InlineData("templates/level_frame.template.json", -1)]
    public void A_damaged_level_frame_or_catalogue_is_one_line_and_a_build_writes_nothing(string file, int cutAt)
    {
        var content = BuiltContent();
        try
        {
            var path = Path.Combine(content, file);
            // A negative cutAt deletes the file. Otherwise the text is cut to cutAt characters or
            // half its length, whichever is less, so even a short file is truly damaged: 400
            // characters with cutAt 300 leave 200.
            if (cutAt < 0) File.Delete(path);
            else File.WriteAllText(path, File.ReadAllText(path)[..Math.Min(cutAt, File.ReadAllText(path).Length / 2)]);

            var stdout = new StringWriter();
            var stderr = new StringWriter();
            Assert.Equal(1, LevelsCheckCommand.Run(["levels", "check", "--content", content], stdout, stderr));
            // Single holds the report to one FAIL line, which names the damaged file and not the
            // level that depends on it.
            var fail = Assert.Single(stdout.ToString().Split('\n'), l => l.StartsWith("FAIL", StringComparison.Ordinal));
            Assert.StartsWith($"FAIL  {file}", fail);

            // Taken after the damage, so the comparison at the end also proves that the build did
            // not touch the damaged file itself.
            var before = Snapshot(content);
            stdout = new StringWriter();
            stderr = new StringWriter();
            int code = LevelsCheckCommand.Run(["levels", "build", "--content", content], stdout, stderr);
            // Only a deleted catalogue can be made again. One that is cut short is refused like a
            // damaged template, and is not overwritten.
            if (cutAt < 0 && file.StartsWith("assets/", StringComparison.Ordinal))
            {
                // The catalogue is what a build writes: a missing one is written anew, with the level's best way.
                Assert.Equal(0, code);
                // Spaces are stripped so that the JSON's spacing does not matter; the brace after
                // the bracket shows that the list is not empty.
                Assert.Contains("\"Best\":[{", File.ReadAllText(path).Replace(" ", ""));
                return;
            }
            Assert.Equal(1, code);
            // Empty entries are dropped because the line's own newline would otherwise count as a
            // second, empty line and fail Single.
            Assert.StartsWith($"pipewright: levels build: {file}", Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)));
            Assert.Equal(before, Snapshot(content));
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    [Fact]
    public void A_recorded_solution_that_no_longer_wins_fails_the_build_and_keeps_the_catalogue()
    {
        var content = BuiltContent();
        try
        {
            var catalogue = File.ReadAllText(CatalogueBuilder.AssetPath(content));
            // A single move cannot win here: the board has two places between source and target,
            // and both need a piece.
            File.WriteAllText(Path.Combine(content, "levels", "a.solution"), "seed 1\npick 1 turn 1\n");
            var stderr = new StringWriter();
            Assert.Equal(1, LevelsCheckCommand.Run(["levels", "build", "--content", content], TextWriter.Null, stderr));
            Assert.Contains("levels/a.map: the recorded solution does not win", stderr.ToString());
            // The failed build must leave the earlier catalogue as it was, character for
            // character.
            Assert.Equal(catalogue, File.ReadAllText(CatalogueBuilder.AssetPath(content)));
        }
        finally { Directory.Delete(content, recursive: true); }
    }

    /// <summary>
    /// A null list and a list holding null are both warned about; an empty list is accepted
    /// silently. None of them may cause an error or give stars.
    /// </summary>
    [Theory]
    [InlineData("null", true)]
    [InlineData("[null]", true)]
    [InlineData("[]", false)]
    public void A_catalogue_without_a_best_way_leaves_the_win_unrated(string best, bool warned)
    {
        var content = BuiltContent();
        var data = Directory.CreateTempSubdirectory("pipewright-unrated-").FullName;
        try
        {
            var path = CatalogueBuilder.AssetPath(content);
            var text = File.ReadAllText(path);
            int at = text.IndexOf("\"Best\": [", StringComparison.Ordinal);
            // Swaps the value of the first "Best" key, from the key to the next closing bracket,
            // and keeps the text around it: "Best": [{...}], becomes "Best": null,. This relies on
            // the entry holding no inner array and on the exact spacing searched for above.
            File.WriteAllText(path, text[..at] + "\"Best\": " + best + text[(text.IndexOf(']', at) + 1)..]);
            var solution = Solution.Parse(File.ReadAllText(Path.Combine(content, "levels", "a.solution")), "a.solution");

            using var session = LevelSession.Open(content, "level_a", solution.Seed, data);
            session.Play(solution.Moves);
            Assert.True(session.Won);
            // Half a second past the pop-up's delay, so the win has been rated and shown before
            // the stars, the warnings and the stars row are read.
            session.Host.StepSeconds(Game.Level.FinishLevelHandler.WinPopUpDelay + 0.5f);
            Assert.Empty(session.Errors);
            Assert.Equal(0, session.World.FindFirst<Game.Stars.LevelStars>()!.Stars);
            Assert.Equal(warned, session.Log.Warnings.Any(w => w.Text.Contains("no best way", StringComparison.Ordinal)));
            Assert.False(session.World.Find(LevelBuilder.FrameName + "/Canvas/Win/Panel/Box/Stars")!.ActiveSelf);
        }
        finally
        {
            Directory.Delete(content, recursive: true);
            Directory.Delete(data, recursive: true);
        }
    }
}
