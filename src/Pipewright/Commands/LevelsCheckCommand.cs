using Pipewright.Content;

namespace Pipewright.Commands;

/// <summary>
/// <c>pipewright levels check|build|solve [--content DIR]</c>: level authoring.
/// <list type="bullet">
/// <item><c>check</c> proves every level of content/levels can be won (see <see cref="LevelCheck"/>); exit 1 names those that cannot.</item>
/// <item><c>build</c> rewrites the level scene documents from their maps, then the level catalogue (titles and recorded best ways).</item>
/// <item><c>solve</c> records the solver's way through each level as its .solution file.</item>
/// </list>
/// The content folder is --content, else the first content/ with a build.json at or above the
/// working folder (a checkout), else the one beside the program.
/// </summary>
public static class LevelsCheckCommand
{
    const string Usage = "usage: pipewright levels check|build|solve [--content DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? content = null;
        string? verb = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] == "--content" && i + 1 < args.Length) content = args[++i];
            else if (verb == null && args[i] is "check" or "build" or "solve") verb = args[i];
            else { stderr.WriteLine($"unknown argument '{args[i]}'"); stderr.WriteLine(Usage); return 2; }
        }
        if (verb == null) { stderr.WriteLine(Usage); return 2; }
        content = content != null ? Path.GetFullPath(content) : FindContent();
        if (content == null || !Directory.Exists(content)) { stderr.WriteLine("no content folder found; pass --content DIR"); return 2; }
        if (LevelCheck.Maps(content).Count == 0) { stderr.WriteLine($"no board maps in {LevelCheck.LevelsDirectory(content)}"); return 1; }

        try
        {
            return verb switch
            {
                "build" => Build(content, stdout, stderr),
                "solve" => Solve(content, stdout, stderr),
                _ => Check(content, stdout, stderr),
            };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only content folder, a scenes "folder" that is a file: the runtime's message names the path.
            stderr.WriteLine($"pipewright: levels {verb}: {e.Message}");
            return 1;
        }
    }

    static int Check(string content, TextWriter stdout, TextWriter stderr)
    {
        var failed = new List<string>();
        foreach (var map in LevelCheck.Maps(content))
        {
            var name = LevelCheck.DisplayName(map);
            var report = LevelCheck.Check(content, map, Progress(name, stderr));
            if (report.Ok)
            {
                stdout.WriteLine($"ok    {name}: {report.SolverMoves!.Count} pieces ({string.Join(", ", report.SolverMoves)})");
                continue;
            }
            failed.Add(name);
            stdout.WriteLine($"FAIL  {name}");
            foreach (var p in report.Problems) stderr.WriteLine($"  {name}: {p}");
        }
        var stale = CatalogueBuilder.Problem(content);
        if (stale != null) stderr.WriteLine(stale);
        if (failed.Count == 0)
        {
            stdout.WriteLine($"all {LevelCheck.Maps(content).Count} levels can be won");
            return stale == null ? 0 : 1;
        }
        stderr.WriteLine($"levels that cannot be won: {string.Join(", ", failed)}");
        return 1;
    }

    static int Build(string content, TextWriter stdout, TextWriter stderr)
    {
        var failures = LevelCheck.Build(content, stdout);
        foreach (var f in failures) stderr.WriteLine(f.Message);
        // The catalogue plays the scenes just written, so it comes after them.
        var problems = new List<string>();
        if (CatalogueBuilder.Write(content, problems)) stdout.WriteLine("wrote assets/levels.asset.json");
        foreach (var p in problems) stderr.WriteLine(p);
        return failures.Count == 0 ? 0 : 1;
    }

    static int Solve(string content, TextWriter stdout, TextWriter stderr)
    {
        int status = 0;
        foreach (var mapPath in LevelCheck.Maps(content))
        {
            var name = LevelCheck.DisplayName(mapPath);
            try
            {
                var map = MapParser.ReadFile(mapPath, name);
                using var session = LevelSession.Open(content, LevelBuilder.SceneName(mapPath), LevelCheck.DefaultSeed);
                var moves = Solver.Solve(map, session.ReadPieces(map), progress: Progress(name, stderr));
                if (moves == null) { stderr.WriteLine($"{name}: cannot be won within its supply"); status = 1; continue; }
                session.Play(moves);
                if (!session.Won) { stderr.WriteLine($"{name}: the solver's way does not win in the game"); status = 1; continue; }
                File.WriteAllText(LevelCheck.SolutionPath(mapPath), new Solution(LevelCheck.DefaultSeed, moves).ToText());
                stdout.WriteLine($"{name}: {string.Join(", ", moves)}");
            }
            catch (SolverGaveUpException e)
            {
                stderr.WriteLine($"pipewright: {name}: the solver {e.Message}");
                status = 1;
            }
            catch (Exception e) when (e is MapException or InvalidOperationException)
            {
                stderr.WriteLine(e.Message);
                status = 1;
            }
        }
        return status;
    }

    // A long search says it is alive, on standard error so the results on standard output stay clean.
    static Action<long> Progress(string name, TextWriter stderr) =>
        states => stderr.WriteLine($"{name}: searching, {states:N0} states so far (bound {SolverLimits.Default.MaxStates:N0})");

    static string? FindContent()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, "build.json"))) return candidate;
            }
        return null;
    }
}
