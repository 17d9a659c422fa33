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
        catch (MapException e) { return new LevelReport(mapPath, scene, [e.Message], null); }

        var scenePath = ScenePath(contentDirectory, scene);
        var expected = LevelBuilder.BuildText(map, DisplayName(mapPath));
        if (!File.Exists(scenePath)) problems.Add($"scenes/{scene}.scene.json is missing; run 'pipewright levels build'");
        else if (File.ReadAllText(scenePath).ReplaceLineEndings("\n") != expected) problems.Add($"scenes/{scene}.scene.json is out of date with its map; run 'pipewright levels build'");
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
                var solution = Solution.Parse(File.ReadAllText(solutionPath), "levels/" + Path.GetFileName(solutionPath));
                using var replay = LevelSession.Open(contentDirectory, scene, solution.Seed);
                replay.Play(solution.Moves);
                if (!replay.Won) problems.Add($"the recorded solution does not win: {Outcome(replay)}");
            }
            catch (MapException e) { problems.Add(e.Message); }
        }
        else problems.Add($"no recorded solution ({Path.GetFileName(solutionPath)}); run 'pipewright levels solve'");
        return new LevelReport(mapPath, scene, problems, moves) { BoardMap = map, Difficulty = difficulty };
    }

    static string Outcome(LevelSession s) =>
        s.Lost ? "the level was lost" : s.Finishes.Count == 0 ? "the level did not end" : "it ended without a win";

    /// <summary>Rewrites the scene documents of every map that reads; returns the maps that do not.</summary>
    public static IReadOnlyList<MapException> Build(string contentDirectory, TextWriter log)
    {
        var failures = new List<MapException>();
        foreach (var mapPath in Maps(contentDirectory))
        {
            try
            {
                var map = MapParser.ReadFile(mapPath, DisplayName(mapPath));
                var scene = LevelBuilder.SceneName(mapPath);
                var path = ScenePath(contentDirectory, scene);
                var text = LevelBuilder.BuildText(map, DisplayName(mapPath));
                if (!File.Exists(path) || File.ReadAllText(path) != text)
                {
                    File.WriteAllText(path, text);
                    log.WriteLine($"wrote scenes/{scene}.scene.json");
                }
            }
            catch (MapException e) { failures.Add(e); }
        }
        return failures;
    }
}
