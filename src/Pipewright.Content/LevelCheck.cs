using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Content;

/// <summary>What checking one level found: nothing (it can be won) or the problems, one per line.</summary>
public sealed record LevelReport(string Map, string Scene, IReadOnlyList<string> Problems, IReadOnlyList<Move>? SolverMoves)
{
    /// <summary>The board map, when it reads.</summary>
    public BoardMap? BoardMap { get; init; }

    /// <summary>How hard the level is, when the solver found its best way.</summary>
    public Difficulty? Difficulty { get; init; }

    public bool Ok => Problems.Count == 0;
}

/// <summary>
/// Checks the levels of a content folder: every map reads, its scene document is the one the
/// builder writes, the solver finds a way to win it within its supply, that way wins when the real
/// game plays it headless, and so does the level's recorded solution.
/// </summary>
public static class LevelCheck
{
    /// <summary>The seed levels are solved and checked with (the program's default seed).</summary>
    public const int DefaultSeed = 1;

    public static string LevelsDirectory(string contentDirectory) => LevelFiles.LevelsDirectory(contentDirectory);

    /// <summary>The board maps of a content folder, in file-name order (the build order).</summary>
    public static IReadOnlyList<string> Maps(string contentDirectory)
    {
        var dir = LevelsDirectory(contentDirectory);
        return Directory.Exists(dir) ? Directory.GetFiles(dir, "*.map").Order(StringComparer.Ordinal).ToArray() : [];
    }

    public static string ScenePath(string contentDirectory, string sceneName) =>
        Path.Combine(contentDirectory, "scenes", sceneName + ".scene.json");

    public static string SolutionPath(string mapPath) => LevelFiles.SolutionPath(mapPath);

    /// <summary>The map's name as documents and messages show it: levels/03.map.</summary>
    public static string DisplayName(string mapPath) => LevelFiles.DisplayName(mapPath);

    /// <param name="progress">Hears the solver's count of visited states on a long search.</param>
    public static LevelReport Check(string contentDirectory, string mapPath, Action<long>? progress = null)
    {
        var problems = new List<string>();
        var scene = LevelBuilder.SceneName(mapPath);
        BoardMap map;
        try { map = MapParser.ReadFile(mapPath, DisplayName(mapPath)); }
        catch (Exception e) when (e is MapException or IOException or UnauthorizedAccessException) { return new LevelReport(mapPath, scene, [e.Message], null); }

        var scenePath = ScenePath(contentDirectory, scene);
        var expected = LevelBuilder.BuildText(map, DisplayName(mapPath));
        if (!File.Exists(scenePath)) problems.Add($"scenes/{scene}.scene.json is missing; run 'pipewright levels build'");
        else if (RegularFile.ReadAllText(scenePath).ReplaceLineEndings("\n") != expected) problems.Add($"scenes/{scene}.scene.json is out of date with its map; run 'pipewright levels build'");
        if (problems.Count > 0) return new LevelReport(mapPath, scene, problems, null);

        IReadOnlyList<Move>? moves = null;
        Difficulty? difficulty = null;
        try
        {
            using var session = LevelSession.Open(contentDirectory, scene, DefaultSeed);
            moves = Solver.Solve(map, session.ReadPieces(map), progress: progress);
            if (moves == null) problems.Add("cannot be won: no sequence of picks and turns within the supply reaches the target");
            else
            {
                // Rated on the map's own pieces, not this seed's rolls: the rating is the same under every seed.
                difficulty = Difficulty.Rate(map);
                session.Play(moves);
                if (!session.Won) problems.Add($"the solver's way ({string.Join(", ", moves)}) does not win in the game: {Outcome(session)}");
            }
            problems.AddRange(session.Errors.Select(e => "error logged: " + e.Text));
        }
        catch (Exception e) when (e is InvalidOperationException or SceneLoadException or SolverGaveUpException)
        {
            problems.Add(e is SolverGaveUpException ? "the solver " + e.Message : e.Message);
        }

        var solutionPath = SolutionPath(mapPath);
        if (File.Exists(solutionPath))
        {
            try
            {
                var solution = Solution.Parse(RegularFile.ReadAllText(solutionPath), "levels/" + Path.GetFileName(solutionPath));
                using var replay = LevelSession.Open(contentDirectory, scene, solution.Seed);
                replay.Play(solution.Moves);
                if (!replay.Won) problems.Add($"the recorded solution does not win: {Outcome(replay)}");
            }
            catch (Exception e) when (e is MapException or InvalidOperationException or IOException)
            {
                // Said once for the level: the solver's run above already named a scene that does not load.
                if (!problems.Contains(e.Message)) problems.Add(e.Message);
            }
        }
        else problems.Add($"no recorded solution ({Path.GetFileName(solutionPath)}); run 'pipewright levels solve'");
        return new LevelReport(mapPath, scene, problems, moves) { BoardMap = map, Difficulty = difficulty };
    }

    /// <summary>The templates and assets every level is made of, beside the pieces.</summary>
    public static readonly string[] RequiredFiles = ["templates/level_frame.template.json", "assets/" + CatalogueBuilder.AssetName + ".asset.json"];

    /// <summary>
    /// The damaged files that every level builds on: each template and asset that does not read, and the level frame or the catalogue when missing. One line per file, starting with it;
    /// any of them fails every level alike, so the levels are not checked one by one.
    /// </summary>
    public static IReadOnlyList<string> SharedProblems(string contentDirectory)
    {
        var problems = new List<string>();
        var missing = new List<string>();
        foreach (var file in RequiredFiles)
            if (RegularFile.Problem(Path.Combine(contentDirectory, file)) is { } what)
            {
                problems.Add(what == "missing" ? $"{file} is missing" : $"{file} is {what}, not a document");
                missing.Add(file);
            }
        ContentLibrary library;
        try { library = LevelSession.CreateHost(contentDirectory, DefaultSeed).World.GetService<ContentLibrary>()!; }
        catch (SceneLoadException)
        {
            // The build list is not what a level is made of: each level then says why it does not load.
            return problems;
        }
        foreach (var (folder, suffix, read) in new (string, string, Action<string>)[]
                 {
                     ("templates", ".template.json", name => library.GetTemplate(name)),
                     ("assets", ".asset.json", name => library.GetAsset<object>(name)),
                 })
        {
            var dir = Path.Combine(contentDirectory, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var path in Directory.GetFiles(dir, "*" + suffix).Order(StringComparer.Ordinal))
            {
                var file = $"{folder}/{Path.GetFileName(path)}";
                if (missing.Contains(file)) continue;
                try { read(Path.GetFileName(path)[..^suffix.Length]); }
                // A file that fails through another it names is that other's damage, listed under its own name.
                catch (SceneLoadException e) when (e.File == file && !missing.Any(m => e.Message.Contains(m, StringComparison.Ordinal))) { problems.Add(e.Message); }
                catch (SceneLoadException) { }
            }
        }
        return problems;
    }

    static string Outcome(LevelSession s) =>
        s.Lost ? "the level was lost" : s.Finishes.Count == 0 ? "the level did not end" : "it ended without a win";

    /// <summary>Rewrites the scene documents of every map that reads; returns one line for each map that does not.</summary>
    public static IReadOnlyList<string> Build(string contentDirectory, TextWriter log)
    {
        var failures = new List<string>();
        var scenes = new List<(string Scene, string Path, string Text)>();
        foreach (var mapPath in Maps(contentDirectory))
        {
            try
            {
                var map = MapParser.ReadFile(mapPath, DisplayName(mapPath));
                var scene = LevelBuilder.SceneName(mapPath);
                scenes.Add((scene, ScenePath(contentDirectory, scene), LevelBuilder.BuildText(map, DisplayName(mapPath))));
            }
            catch (Exception e) when (e is MapException or IOException or UnauthorizedAccessException) { failures.Add(e.Message); }
        }
        foreach (var (scene, path, text) in scenes)
        {
            if (File.Exists(path) && RegularFile.ReadAllText(path) == text) continue;
            File.WriteAllText(path, text);
            log.WriteLine($"wrote scenes/{scene}.scene.json");
        }
        return failures;
    }
}
