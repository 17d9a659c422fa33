using System.Text.RegularExpressions;
using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Editor;

/// <summary>One level the player keeps: its name (the file's, without .map) and title.</summary>
public sealed record KeptLevel(string Name, string Title, BoardMap Map)
{
    /// <summary>The scene it plays as; its best stars are kept under this name.</summary>
    public string SceneName => KeptLevels.SceneName(Name);
}

/// <summary>
/// The player's own levels, kept in the data folder as <c>levels/NAME.map</c> in the map format of
/// the shipped levels. Names are made here (<c>mine_01</c>, <c>mine_02</c>, ...) and every name read
/// from the folder or handed in is checked against <see cref="IsValidName"/>, so no name can lead
/// outside the folder; files that are links, named pipes, devices or bigger than a
/// level can be are skipped, and a level is written whole through a temporary file.
/// </summary>
public static partial class KeptLevels
{
    public const string FolderName = "levels";

    /// <summary>Prefix of the scene names of kept levels (and so of their stars' keys).</summary>
    public const string ScenePrefix = "yours_";

    /// <summary>Most levels listed.</summary>
    public const int MaxLevels = 99;

    /// <summary>Biggest map file read, in bytes (a full board with comments is well under this).</summary>
    public const int MaxFileBytes = 4096;

    [GeneratedRegex("^[a-z0-9][a-z0-9_-]{0,31}$")]
    private static partial Regex NamePattern();

    public static bool IsValidName(string? name) => name != null && NamePattern().IsMatch(name);

    public static string SceneName(string name) => ScenePrefix + name;

    public static string Folder(string dataDirectory) => Path.Combine(dataDirectory, FolderName);

    /// <summary>The kept levels in name order; unreadable files are skipped and named in <paramref name="problems"/>.</summary>
    public static IReadOnlyList<KeptLevel> List(string? dataDirectory, List<string>? problems = null)
    {
        if (dataDirectory == null || !Directory.Exists(Folder(dataDirectory))) return [];
        var levels = new List<KeptLevel>();
        IEnumerable<string> files;
        try { files = Directory.EnumerateFiles(Folder(dataDirectory), "*.map").Order(StringComparer.Ordinal).ToList(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problems?.Add(e.Message); return []; }
        foreach (var file in files)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            if (!IsValidName(name)) continue;
            if (Read(dataDirectory, name, out var problem) is { } map) levels.Add(new KeptLevel(name, map.Title, map));
            else problems?.Add(problem);
            if (levels.Count == MaxLevels) break;
        }
        return levels;
    }

    /// <summary>The kept level <paramref name="name"/>, or null with the reason in one line.</summary>
    public static BoardMap? Read(string? dataDirectory, string name, out string problem)
    {
        problem = "";
        if (dataDirectory == null) { problem = "There is no data folder to keep levels in."; return null; }
        if (!IsValidName(name)) { problem = $"'{name}' is not a kept level's name."; return null; }
        var path = Path.Combine(Folder(dataDirectory), name + ".map");
        var display = $"{FolderName}/{name}.map";
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) { problem = $"{display} is not there any more."; return null; }
            // A link could lead anywhere on the system; a named pipe or device would never end.
            if (info.LinkTarget != null || RegularFile.Problem(path) != null)
            {
                problem = $"{display} is skipped: not a plain map file.";
                return null;
            }
            var map = MapParser.Parse(RegularFile.ReadAllText(path, MaxFileBytes), display);
            if (map.Rows > EditorBoard.Rows || map.Columns > EditorBoard.Columns)
            {
                problem = $"{display} is skipped: its board is bigger than {EditorBoard.Columns} × {EditorBoard.Rows}.";
                return null;
            }
            return map;
        }
        catch (MapException e) { problem = e.Message; }
        catch (RefusedFileException) { problem = $"{display} is skipped: bigger than {MaxFileBytes:N0} bytes, more than a level can be."; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { problem = $"{display} does not read: {e.Message}"; }
        return null;
    }

    /// <summary>
    /// Keeps <paramref name="map"/> as <paramref name="name"/> (or under a new name when null) and
    /// returns the name, or null with the reason in one line.
    /// </summary>
    public static string? Keep(string? dataDirectory, string? name, BoardMap map, out string problem)
    {
        problem = "";
        if (dataDirectory == null) { problem = "There is no data folder to keep levels in."; return null; }
        if (name != null && !IsValidName(name)) { problem = $"'{name}' is not a kept level's name."; return null; }
        try
        {
            var folder = Folder(dataDirectory);
            Directory.CreateDirectory(folder);
            name ??= FreeName(folder);
            if (name == null) { problem = $"You keep {MaxLevels} levels already; that is as many as the map lists."; return null; }
            var path = Path.Combine(folder, name + ".map");
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, "# Made in the level editor.\n" + MapWriter.Write(map));
            File.Move(temporary, path, overwrite: true);
            return name;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"The level could not be kept: {e.Message}";
            return null;
        }
    }

    static string? FreeName(string folder)
    {
        for (int i = 1; i <= MaxLevels; i++)
        {
            var name = $"mine_{i:00}";
            if (!File.Exists(Path.Combine(folder, name + ".map"))) return name;
        }
        return null;
    }
}
