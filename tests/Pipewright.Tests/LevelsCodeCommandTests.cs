/*
 * Drives LevelsCodeCommand in-process and checks its exit codes and text for the code and decode
 * verbs. Run hands the command two string writers and returns the exit code with both outputs.
 * xUnit builds a new instance for each test case, so the temporary folder is not shared between
 * cases and Dispose can delete it whole.
 */
using Pipewright.Commands;

namespace Pipewright.Tests;

public sealed class LevelsCodeCommandTests : IDisposable
{
    readonly string _folder = Directory.CreateTempSubdirectory("pipewright-code-").FullName;

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    static (int Code, string Out, string Err) Run(params string[] args)
    {
        var stdout = new StringWriter();
        var stderr = new StringWriter();
        int code = LevelsCodeCommand.Run(args, stdout, stderr);
        return (code, stdout.ToString(), stderr.ToString());
    }

    /// <summary>
    /// Needs a content folder to be found: a null from Find would make Path.Combine throw.
    /// </summary>
    static string Level(string number) => Path.Combine(Pipewright.Engine.ContentFolder.Find()!, "levels", number + ".map");

    [Fact]
    public void A_map_s_code_decodes_to_the_same_map_headed_by_the_solver_s_verdict()
    {
        var (code, output, _) = Run("levels", "code", Level("07"));
        Assert.Equal(0, code);
        var levelCode = output.Trim();
        Assert.Matches("^[A-Za-z0-9_-]+$", levelCode);

        var decoded = Run("levels", "decode", levelCode);
        Assert.Equal(0, decoded.Code);
        Assert.StartsWith("# Winnable: 5 pieces and ", decoded.Out);
        var file = Path.Combine(_folder, "back.map");
        File.WriteAllText(file, decoded.Out);
        // Encoding the decoded map again compares codes, not text, so the added verdict line does
        // not matter but a lost piece of the map would.
        Assert.Equal(levelCode, Run("levels", "code", file).Out.Trim());
    }

    [Theory]
    [InlineData("decode", "AAAA", "pipewright: That code is damaged")]
    [InlineData("decode", "a/../b", "pipewright: That is not a level code")]
    [InlineData("code", "/no/such/level.map", "pipewright: /no/such/level.map: no such file")]
    [InlineData("code", "/dev/null", "pipewright: /dev/null: a character device, not a map file")]
    public void A_refused_code_or_file_is_one_line_and_exit_one(string verb, string argument, string start)
    {
        var (code, output, error) = Run("levels", verb, argument);
        Assert.Equal(1, code);
        Assert.Empty(output);
        Assert.StartsWith(start, error);
        Assert.Single(error.Trim().Split('\n'));
    }

    [Fact]
    public void A_board_bigger_than_the_editor_s_has_no_code()
    {
        var file = Path.Combine(_folder, "wide.map");
        // One '>', eight '+' and one 'T' make a row 10 wide and 1 high, so only the width breaks
        // the limit of 8.
        File.WriteAllText(file, "supply: straight 1, straight 1, straight 1\nboard:\n> + + + + + + + + T\n");
        var (code, _, error) = Run("levels", "code", file);
        Assert.Equal(1, code);
        Assert.Contains("the board is 10 × 1; a code holds at most 8 × 10", error);
        // Leaving the file out is a usage error, hence 2 and not 1.
        Assert.Equal(2, Run("levels", "code").Code);
    }
}
