namespace Pipewright.Game.Rules;

/// <summary>
/// Where a level's files stand in a content folder: <c>levels/NN.map</c> beside its recorded best
/// way <c>levels/NN.solution</c>, and the scene built from it under <c>scenes/</c>.
/// </summary>
public static class LevelFiles
{
    public static string LevelsDirectory(string contentDirectory) => Path.Combine(contentDirectory, "levels");

    public static string SolutionPath(string mapPath) => Path.ChangeExtension(mapPath, ".solution");

    /// <summary>The map's name as documents and messages show it: levels/03.map.</summary>
    public static string DisplayName(string mapPath) => "levels/" + Path.GetFileName(mapPath);
}
