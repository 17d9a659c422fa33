/*
 * Checks how a player's own levels are written to, read from and listed out of a data folder on
 * the real file system. Keep takes a name or null and returns the name used, or null with a
 * problem; List returns the readable levels and collects a line about files it skips. Each test
 * works in its own temporary folder, so names such as mine_01 start afresh.
 */
using Pipewright.Game.Editor;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Tests.Editor;

public sealed class KeptLevelsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so this folder is never shared between
    /// cases, and Dispose removes it afterwards.
    /// </summary>
    readonly string _data = Directory.CreateTempSubdirectory("pw-kept-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    /// <summary>
    /// Only the title varies, so a title in a listing tells which call wrote the file.
    /// </summary>
    static BoardMap Level(string title) => MapParser.Parse($"title: {title}\nsupply: straight 3, elbow 1, straight 1\nboard:\n> + + T\n", "test");

    [Fact]
    public void Levels_are_kept_under_new_names_kept_again_under_their_own_and_listed_in_order()
    {
        // A null name asks for the next new one, while an existing name overwrites that level, as
        // the third call does with mine_01.
        Assert.Equal("mine_01", KeptLevels.Keep(_data, null, Level("One"), out _));
        Assert.Equal("mine_02", KeptLevels.Keep(_data, null, Level("Two"), out _));
        Assert.Equal("mine_01", KeptLevels.Keep(_data, "mine_01", Level("One again"), out _));
        Assert.Equal([("mine_01", "One again"), ("mine_02", "Two")], KeptLevels.List(_data).Select(l => (l.Name, l.Title)));
        Assert.Equal("yours_mine_02", KeptLevels.List(_data)[1].SceneName);
        Assert.Empty(Directory.GetFiles(KeptLevels.Folder(_data), "*.tmp"));
    }

    [Theory]
    [InlineData("../outside")]
    [InlineData("a/b")]
    [InlineData("/etc/passwd")]
    [InlineData("")]
    [InlineData("UPPER")]
    [InlineData("mine_01.map")]
    public void A_name_that_could_lead_out_of_the_folder_is_refused(string name)
    {
        // The same name goes through the check, the write and the read, since each must refuse it
        // by itself.
        Assert.False(KeptLevels.IsValidName(name));
        Assert.Null(KeptLevels.Keep(_data, name, Level("x"), out var problem));
        Assert.Contains("is not a kept level's name", problem);
        Assert.Null(KeptLevels.Read(_data, name, out _));
        // Matters for "../outside", which would land here if the name were joined to the levels
        // folder unchecked.
        Assert.False(File.Exists(Path.Combine(_data, "outside.map")));
    }

    [Fact]
    public void Damaged_empty_oversized_and_linked_files_are_skipped_and_named()
    {
        KeptLevels.Keep(_data, null, Level("Good"), out _);
        var folder = KeptLevels.Folder(_data);
        File.WriteAllText(Path.Combine(folder, "broken.map"), "supply: lots\n");
        File.WriteAllText(Path.Combine(folder, "empty.map"), "");
        // Each '#' is one byte in UTF-8, so the file is a single byte over the limit.
        File.WriteAllText(Path.Combine(folder, "huge.map"), new string('#', KeptLevels.MaxFileBytes + 1));
        // The content is a good map, so only the file name can keep it out of the list. The linked
        // map below is also good, which leaves the link itself as the reason to skip it.
        File.WriteAllText(Path.Combine(folder, "Bad Name.map"), MapWriter.Write(Level("Hidden")));
        var outside = Path.Combine(_data, "outside.map");
        File.WriteAllText(outside, MapWriter.Write(Level("Outside")));
        File.CreateSymbolicLink(Path.Combine(folder, "link.map"), outside);
        // A named pipe would block the reader until a writer came.
        System.Diagnostics.Process.Start("mkfifo", Path.Combine(folder, "pipe.map"))!.WaitForExit();

        var problems = new List<string>();
        var levels = KeptLevels.List(_data, problems);
        Assert.Equal(["Good"], levels.Select(l => l.Title));
        // Six files besides the good one are unusable but five problems are expected, so the count
        // is not one per skipped file.
        Assert.Equal(5, problems.Count);
        Assert.Contains(problems, p => p.StartsWith("levels/broken.map:1:", StringComparison.Ordinal));
        Assert.Contains(problems, p => p.Contains("levels/link.map is skipped"));
        Assert.Contains(problems, p => p.Contains("levels/pipe.map is skipped"));
        Assert.Contains(problems, p => p.Contains("levels/huge.map is skipped: bigger than"));
    }

    [Fact]
    public void Without_a_data_folder_nothing_is_kept()
    {
        Assert.Null(KeptLevels.Keep(null, null, Level("x"), out var problem));
        Assert.Equal("There is no data folder to keep levels in.", problem);
        Assert.Empty(KeptLevels.List(null));
    }
}
