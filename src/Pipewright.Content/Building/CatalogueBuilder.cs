using System.Globalization;
using System.Text;
using Pipewright.Engine;
using Pipewright.Game.Board;
using Pipewright.Game.Level;
using Pipewright.Game.Rules;

namespace Pipewright.Content;

/// <summary>
/// Writes the level catalogue (<see cref="LevelCatalogue"/>, <c>assets/levels.asset.json</c>): for every
/// map in build order its scene, title and recorded best way, found by playing the level's recorded
/// solution in the real game and reading where each placed piece faced at the end. A map without a
/// recorded solution yet is listed with no best way (its wins are not rated); one whose solution does not
/// win, or does not play at all, fails the catalogue, which is then not written.
/// </summary>
public static class CatalogueBuilder
{
    public const string AssetName = "levels";

    public static string AssetPath(string contentDirectory) => Path.Combine(contentDirectory, "assets", AssetName + ".asset.json");

    /// <summary>The catalogue document; <paramref name="problems"/> gets one line per level that could not be measured.</summary>
    public static string BuildText(string contentDirectory, List<string> problems)
    {
        var b = new StringBuilder();
        b.Append("// Written by 'pipewright levels build' from the board maps and their recorded solutions; do not edit.\n");
        b.Append("{\n  \"type\": \"LevelCatalogue\",\n  \"Levels\": [");
        bool first = true;
        foreach (var mapPath in LevelCheck.Maps(contentDirectory))
        {
            BoardMap map;
            try { map = MapParser.ReadFile(mapPath, LevelCheck.DisplayName(mapPath)); }
            catch (Exception e) when (e is MapException or IOException or UnauthorizedAccessException) { continue; }
            var scene = LevelBuilder.SceneName(mapPath);
            var best = Measure(contentDirectory, mapPath, scene, problems);
            b.Append(first ? "\n" : ",\n");
            first = false;
            b.Append("    { \"Scene\": ").Append(Quote(scene)).Append(", \"Title\": ").Append(Quote(map.Title)).Append(", \"Best\": [");
            for (int i = 0; i < best.Count; i++)
            {
                var m = best[i];
                b.Append(i == 0 ? "" : ", ").Append(CultureInfo.InvariantCulture, $"{{ \"Slot\": {m.Slot}, \"Turns\": {m.Turns}, \"Facing\": {m.Facing} }}");
            }
            b.Append("] }");
        }
        b.Append("\n  ]\n}\n");
        return b.ToString();
    }

    static List<BestMove> Measure(string contentDirectory, string mapPath, string scene, List<string> problems)
    {
        var solutionPath = LevelCheck.SolutionPath(mapPath);
        if (!File.Exists(solutionPath)) return [];
        try
        {
            var solution = Solution.Parse(RegularFile.ReadAllText(solutionPath), "levels/" + Path.GetFileName(solutionPath));
            using var session = LevelSession.Open(contentDirectory, scene, solution.Seed);
            session.Play(solution.Moves);
            var manager = session.Manager;
            var pieces = manager.PlacedPipes.Where(p => !manager.ThisOneIsObstacle(p)).ToList();
            if (!session.Won || pieces.Count != solution.Moves.Count)
            {
                problems.Add($"{LevelCheck.DisplayName(mapPath)}: the recorded solution does not win, so its best way is unknown");
                return [];
            }
            return solution.Moves.Select((move, i) => new BestMove { Slot = move.Slot, Turns = move.Turns, Facing = PieceFacing.Of(pieces[i].Node) }).ToList();
        }
        catch (Exception e) when (e is MapException or InvalidOperationException or IOException)
        {
            problems.Add($"{LevelCheck.DisplayName(mapPath)}: {e.Message}");
            return [];
        }
    }

    static string Quote(string s) => System.Text.Json.JsonSerializer.Serialize(s);

    /// <summary>
    /// Rewrites the catalogue when it differs; true when it was written. A level that could not be
    /// measured fails the whole catalogue and nothing is written: an entry with no best way would rate
    /// a perfect win below three stars.
    /// </summary>
    public static bool Write(string contentDirectory, List<string> problems)
    {
        var path = AssetPath(contentDirectory);
        int before = problems.Count;
        var text = BuildText(contentDirectory, problems);
        if (problems.Count > before) return false;
        if (File.Exists(path) && RegularFile.Problem(path) == null && RegularFile.ReadAllText(path).ReplaceLineEndings("\n") == text) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
        return true;
    }

    /// <summary>
    /// The levels load the catalogue they are measured for, so a first build plays them with an empty
    /// one, written here when there is none; true when it was (the caller removes it if the build fails).
    /// </summary>
    public static bool WritePlaceholderIfMissing(string contentDirectory)
    {
        var path = AssetPath(contentDirectory);
        if (File.Exists(path) || Directory.Exists(path)) return false;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, "{ \"type\": \"LevelCatalogue\", \"Levels\": [] }\n");
        return true;
    }

    /// <summary>Why the catalogue on disk is not the one the maps and solutions make, or null.</summary>
    public static string? Problem(string contentDirectory)
    {
        var path = AssetPath(contentDirectory);
        if (!File.Exists(path)) return "assets/levels.asset.json is missing; run 'pipewright levels build'";
        var text = BuildText(contentDirectory, new List<string>());
        return RegularFile.ReadAllText(path).ReplaceLineEndings("\n") == text ? null
            : "assets/levels.asset.json is out of date with the maps or their solutions; run 'pipewright levels build'";
    }
}
