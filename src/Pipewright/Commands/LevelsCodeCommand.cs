using Pipewright.Engine;
using Pipewright.Game.Editor;
using Pipewright.Game.Rules;

namespace Pipewright.Commands;

/// <summary>
/// <c>pipewright levels code FILE</c> prints a board map's share code, as the editor's "Copy code"
/// makes it; <c>pipewright levels decode CODE</c> prints the map a code holds, as "Paste code" reads
/// it, headed by a comment with the solver's verdict on it. A code is outside input: one that is
/// damaged, too long, of a newer version or outside the editor's bounds is refused in one line, exit 1.
/// </summary>
public static class LevelsCodeCommand
{
    const string Usage = """
        usage: pipewright levels code FILE
               pipewright levels decode CODE

          code FILE    print the share code of the board map FILE (a .map file)
          decode CODE  print the board map a share code holds, with the solver's verdict as its first line
        """;

    /// <summary>Biggest map file read; a map is a few hundred bytes.</summary>
    const int MaxFileBytes = 64 * 1024;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Skip(1).Any(a => a is "--help" or "-h")) { stdout.WriteLine(Usage); return 0; }
        if (args.Length != 3) return UsageError(stderr, args.Length < 3 ? $"levels {args[1]} needs {(args[1] == "code" ? "FILE" : "CODE")}" : $"unknown argument '{args[3]}'");
        return args[1] == "code" ? Code(args[2], stdout, stderr) : Decode(args[2], stdout, stderr);
    }

    static int Code(string path, TextWriter stdout, TextWriter stderr)
    {
        if (RegularFile.Problem(path) is { } what) { stderr.WriteLine($"pipewright: {path}: {(what == "missing" ? "no such file" : what + ", not a map file")}"); return 1; }
        BoardMap map;
        try { map = MapParser.Parse(RegularFile.ReadAllText(path, MaxFileBytes), path); }
        catch (MapException e) { stderr.WriteLine($"pipewright: {e.Message}"); return 1; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { stderr.WriteLine($"pipewright: {e.Message}"); return 1; }
        if (map.Rows > LevelCode.MaxRows || map.Columns > LevelCode.MaxColumns)
        {
            stderr.WriteLine($"pipewright: {path}: the board is {map.Columns} × {map.Rows}; a code holds at most {LevelCode.MaxColumns} × {LevelCode.MaxRows}");
            return 1;
        }
        if (map.Supply.Any(s => s.Count > EditorBoard.MaxCount) || map.Title.Length > LevelCode.MaxTitleLength)
        {
            stderr.WriteLine($"pipewright: {path}: a code holds supplies of at most {EditorBoard.MaxCount} a place and titles of at most {LevelCode.MaxTitleLength} characters");
            return 1;
        }
        stdout.WriteLine(LevelCode.Encode(map));
        return 0;
    }

    static int Decode(string code, TextWriter stdout, TextWriter stderr)
    {
        var map = LevelCode.Decode(code, out var problem);
        if (map == null) { stderr.WriteLine($"pipewright: {problem}"); return 1; }
        var check = EditorCheck.Run(map);
        stdout.Write($"# {check.Line}{(check.Best != null ? " Best way: " + check.BestText + "." : "")}\n");
        stdout.Write(MapWriter.Write(map));
        return check.Winnable ? 0 : 1;
    }

    static int UsageError(TextWriter stderr, string problem)
    {
        stderr.WriteLine($"pipewright: {problem}");
        stderr.WriteLine(Usage);
        return 2;
    }
}
