using Pipewright.Content;
using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Commands;

/// <summary>
/// <c>pipewright levels check|build|solve [--content DIR]</c>: level authoring.
/// <list type="bullet">
/// <item><c>check</c> proves every level of content/levels can be won (see <see cref="LevelCheck"/>); exit 1 names those that cannot.</item>
/// <item><c>build</c> rewrites the level scene documents from their maps, then the level catalogue (titles and recorded best ways).</item>
/// <item><c>solve</c> records the solver's way through each level as its .solution file.</item>
/// <item><c>generate --seed N --band B [--out FILE]</c> makes a new level of band B from seed N (<see cref="LevelGenerator"/>) and writes its map.</item>
/// </list>
/// The content folder is --content, else the one <see cref="ContentFolder.Find"/> finds, as the game does.
/// </summary>
public static class LevelsCheckCommand
{
    const string Usage = """
        usage: pipewright levels check|build|solve [--content DIR]
               pipewright levels generate --seed N --band B [--out FILE]

          check          prove every level can be won, its scene is up to date and its solution wins
          build          rewrite the level scene documents from their board maps
          solve          record the solver's way through each level as its .solution file
          generate       make a new level from seed N in band B (1 is as hard as levels 1-5, 6 as
                         levels 26-30, past 6 harder still), proven winnable; its map goes to
                         standard output, or to FILE with --out
          --content DIR  the content folder (default: content/ at or above the working folder)
          --help         print this text
        """;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 1 && args[1] == "generate") return Generate(args, stdout, stderr);
        string? content = null;
        string? verb = null;
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h") { stdout.WriteLine(Usage); return 0; }
            if (args[i] == "--content")
            {
                if (i + 1 >= args.Length) return UsageError(stderr, "--content needs DIR");
                if (content != null) return UsageError(stderr, $"--content is given twice ({content} and {args[i + 1]}); give one folder");
                content = args[++i];
            }
            else if (verb == null && args[i] is "check" or "build" or "solve") verb = args[i];
            else return UsageError(stderr, $"unknown argument '{args[i]}'");
        }
        if (verb == null) return UsageError(stderr, "missing check, build or solve");
        if (content != null)
        {
            content = Path.GetFullPath(content);
            if (!Directory.Exists(content))
                return UsageError(stderr, File.Exists(content) ? $"--content {content}: that is a file, not a folder" : $"--content {content}: no such folder");
        }
        else if ((content = ContentFolder.Find()) == null) return UsageError(stderr, "no content folder found (PIPEWRIGHT_CONTENT, at or above the working folder, or beside the program); pass --content DIR");
        if (LevelCheck.Maps(content).Count == 0) { stderr.WriteLine($"pipewright: no board maps in {LevelCheck.LevelsDirectory(content)}"); return 1; }

        // A build writes the catalogue, so a missing one is no damage there; it is left behind only by a build that succeeds.
        bool placeholder = false;
        int status = 1;
        try
        {
            placeholder = verb == "build" && CatalogueBuilder.WritePlaceholderIfMissing(content);
            status = Verb(verb, content, stdout, stderr);
            return status;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A read-only content folder, a scenes "folder" that is a file: the runtime's message names the path.
            stderr.WriteLine($"pipewright: levels {verb}: {e.Message}");
            return 1;
        }
        finally
        {
            if (placeholder && status != 0) File.Delete(CatalogueBuilder.AssetPath(content));
        }
    }

    static int Verb(string verb, string content, TextWriter stdout, TextWriter stderr)
    {
        // A damaged level frame or catalogue fails every level alike: one line for the file, not thirty.
        if (verb != "solve" && LevelCheck.SharedProblems(content) is { Count: > 0 } shared)
        {
            // One line per damaged file and nothing written; a check adds the count that failed, as for levels.
            foreach (var problem in shared)
                if (verb == "check") stdout.WriteLine($"FAIL  {problem}");
                else stderr.WriteLine($"pipewright: levels build: {problem}");
            if (verb == "check") stderr.WriteLine($"pipewright: {shared.Count} content file(s) that every level uses are damaged; no level was checked");
            return 1;
        }
        return verb switch
        {
            "build" => Build(content, stdout, stderr),
            "solve" => Solve(content, stdout, stderr),
            _ => Check(content, stdout, stderr),
        };
    }

    static int Generate(string[] args, TextWriter stdout, TextWriter stderr)
    {
        int? seed = null, band = null;
        string? output = null;
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h") { stdout.WriteLine(Usage); return 0; }
            if (args[i] is not ("--seed" or "--band" or "--out")) return UsageError(stderr, $"unknown argument '{args[i]}'");
            if (i + 1 >= args.Length) return UsageError(stderr, $"{args[i]} needs a value");
            var value = args[++i];
            if (args[i - 1] == "--out") { output = value; continue; }
            if (!int.TryParse(value, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out int n))
                return UsageError(stderr, $"{args[i - 1]} needs a whole number, not '{value}'");
            if (args[i - 1] == "--seed") seed = n;
            else if (n < 1) return UsageError(stderr, $"--band is 1 or more, not {n}");
            else band = n;
        }
        if (seed == null || band == null) return UsageError(stderr, "generate needs --seed N and --band B");
        GeneratedLevel level;
        try { level = LevelGenerator.Generate(seed.Value, band.Value, $"Seed {seed} band {band}"); }
        catch (LevelGenerationException e)
        {
            stderr.WriteLine($"pipewright: {e.Message}; try another seed");
            return 1;
        }
        var text = $"# Made by pipewright levels generate --seed {seed} --band {band}: {level.Difficulty}\n" + level.Text;
        if (output == null)
        {
            stdout.Write(text);
            return 0;
        }
        try { File.WriteAllText(output, text); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"pipewright: levels generate: {e.Message}");
            return 1;
        }
        stdout.WriteLine($"wrote {output}: {level.Difficulty}");
        return 0;
    }

    static int UsageError(TextWriter stderr, string problem)
    {
        stderr.WriteLine($"pipewright: {problem}");
        stderr.WriteLine(Usage);
        return 2;
    }

    static int Check(string content, TextWriter stdout, TextWriter stderr)
    {
        var failed = new List<string>();
        var curve = new List<CurveEntry>();
        foreach (var map in LevelCheck.Maps(content))
        {
            var name = LevelCheck.DisplayName(map);
            var report = LevelCheck.Check(content, map, Progress(name, stderr));
            if (report.Ok)
            {
                stdout.WriteLine($"ok    {name}: {report.Difficulty} ({string.Join(", ", report.SolverMoves!)})");
                curve.Add(new CurveEntry(name, report.BoardMap!, report.SolverMoves!, report.Difficulty!));
                continue;
            }
            failed.Add(name);
            stdout.WriteLine($"FAIL  {name}");
            // A map's own error already starts with its file and line.
            foreach (var p in report.Problems) stderr.WriteLine(p.StartsWith(name, StringComparison.Ordinal) ? $"  {p}" : $"  {name}: {p}");
        }
        var stale = CatalogueBuilder.Problem(content);
        if (stale != null) stderr.WriteLine($"pipewright: {stale}");
        int all = LevelCheck.Maps(content).Count;
        if (failed.Count > 0)
        {
            // Not "cannot be won": a map that does not read or a scene out of date is another failure, listed above.
            stderr.WriteLine($"pipewright: {failed.Count} of {all} levels failed the check: {string.Join(", ", failed)}");
            return 1;
        }
        stdout.WriteLine($"all {all} levels can be won");
        var breaks = LevelCurve.Check(curve);
        foreach (var problem in breaks) stderr.WriteLine($"  {problem}");
        if (breaks.Count > 0) stderr.WriteLine("pipewright: the levels break the difficulty curve (content/levels/README.md, \"Difficulty\")");
        else stdout.WriteLine("the levels follow the difficulty curve");
        if (breaks.Count == 0 && stale == null) return 0;
        return 1;
    }

    static int Build(string content, TextWriter stdout, TextWriter stderr)
    {
        var failures = LevelCheck.Build(content, stdout);
        foreach (var f in failures) stderr.WriteLine($"pipewright: {f}");
        // The catalogue plays the scenes just written, so it comes after them.
        var problems = new List<string>();
        if (CatalogueBuilder.Write(content, problems)) stdout.WriteLine("wrote assets/levels.asset.json");
        foreach (var p in problems) stderr.WriteLine($"pipewright: {p}; the catalogue was not written");
        return failures.Count == 0 && problems.Count == 0 ? 0 : 1;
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
                if (moves == null) { stderr.WriteLine($"pipewright: {name}: cannot be won within its supply"); status = 1; continue; }
                session.Play(moves);
                if (!session.Won) { stderr.WriteLine($"pipewright: {name}: the solver's way does not win in the game"); status = 1; continue; }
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
                stderr.WriteLine($"pipewright: {e.Message}");
                status = 1;
            }
        }
        return status;
    }

    // A long search says it is alive, on standard error so the results on standard output stay clean.
    static Action<long> Progress(string name, TextWriter stderr) =>
        states => stderr.WriteLine($"{name}: searching, {states:N0} states so far (bound {SolverLimits.Default.MaxStates:N0})");
}
