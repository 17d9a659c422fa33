namespace Pipewright.Tests;

public sealed class LevelsCommandTests : IDisposable
{
    readonly string _content = Directory.CreateTempSubdirectory("pipewright-levels-").FullName;

    public void Dispose() => Directory.Delete(_content, recursive: true);

    /// <summary>A copy of the game's content folder holding only the first level's map and solution.</summary>
    void CopyContent()
    {
        var source = Pipewright.Engine.ContentFolder.Find()!;
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(_content, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        foreach (var level in Directory.GetFiles(Path.Combine(_content, "levels")))
            if (!Path.GetFileName(level).StartsWith("01.", StringComparison.Ordinal) && !level.EndsWith(".md", StringComparison.Ordinal))
                File.Delete(level);
    }

    // Writing into a content folder that refuses it used to end in an unhandled exception (exit 134).
    [Theory]
    [InlineData("build", "scenes")]
    [InlineData("solve", "levels/01.solution")]
    public async Task A_content_folder_that_refuses_a_write_is_one_line_naming_the_path_and_exit_one(string verb, string blocked)
    {
        CopyContent();
        // Root may write anywhere, so the write is refused by a folder or file standing where the other is needed.
        var path = Path.Combine(_content, blocked);
        if (Directory.Exists(path)) { Directory.Delete(path, true); File.WriteAllText(path, ""); }
        else { File.Delete(path); Directory.CreateDirectory(path); }

        var run = await ChildProgram.Run(new Dictionary<string, string?>(), "levels", verb, "--content", _content);
        Assert.Equal(1, run.Code);
        var line = run.Line;
        Assert.DoesNotContain('\n', line);
        Assert.StartsWith($"pipewright: levels {verb}: ", line);
        Assert.Contains(path, line);
    }

    // A folder that was passed was answered with "pass --content DIR"; a second --content was taken silently.
    [Theory]
    [InlineData("check --content /nonexistent-pipewright", "pipewright: --content /nonexistent-pipewright: no such folder")]
    [InlineData("check --content /etc/hostname", "pipewright: --content /etc/hostname: that is a file, not a folder")]
    [InlineData("check --content /tmp --content /var", "pipewright: --content is given twice (/tmp and /var); give one folder")]
    public void Content_folder_mistakes_say_what_was_given(string args, string line)
    {
        var stderr = new StringWriter();
        Assert.Equal(2, Commands.LevelsCheckCommand.Run(["levels", .. args.Split(' ')], TextWriter.Null, stderr));
        Assert.Equal(line, stderr.ToString().Split('\n')[0].Trim());
    }

    // Two runs of the program make the same board from the same seed and band: the daily puzzle
    // stays one board a day for every player.
    [Fact]
    public async Task Generate_writes_the_same_map_in_two_runs_and_refuses_a_bad_band()
    {
        var file = Path.Combine(_content, "made.map");
        var first = await ChildProgram.Run(new Dictionary<string, string?>(), "levels", "generate", "--seed", "20270102", "--band", "5");
        var second = await ChildProgram.Run(new Dictionary<string, string?>(), "levels", "generate", "--seed", "20270102", "--band", "5", "--out", file);
        Assert.Equal(0, first.Code);
        Assert.Equal(0, second.Code);
        Assert.Equal(first.Out, File.ReadAllText(file));
        Assert.StartsWith("wrote " + file + ": ", second.Out);
        var map = Pipewright.Game.Rules.MapParser.Parse(first.Out, "made.map");
        Assert.Equal(5, Pipewright.Game.Rules.Difficulty.BandOf(Pipewright.Game.Rules.LevelGenerator.Rate(map, 5)!.WinChance));

        var stderr = new StringWriter();
        Assert.Equal(2, Commands.LevelsCheckCommand.Run(["levels", "generate", "--seed", "1", "--band", "0"], TextWriter.Null, stderr));
        Assert.Contains("--band is 1 or more", stderr.ToString());
    }
}
