using Pipewright.Engine;
using Pipewright.Game.Frame;

namespace Pipewright.Game.Tests;

/// <summary>The repository's content folder, copies of parts of it, and headless worlds opened over a content folder.</summary>
public static class GameContent
{
    /// <summary>The repository's content folder, found above the test's output folder.</summary>
    public static string Repository { get; } = FindRepository();

    static string FindRepository()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "build.json"))) return content;
        }
        throw new DirectoryNotFoundException("No content/build.json above the test's output folder.");
    }

    /// <summary>Copies the files of the repository's content subfolders <paramref name="subfolders"/> into <paramref name="folder"/>.</summary>
    public static void CopyFromRepository(string folder, params string[] subfolders)
    {
        foreach (var sub in subfolders)
        {
            var from = Path.Combine(Repository, sub);
            Directory.CreateDirectory(Path.Combine(folder, sub));
            if (!Directory.Exists(from)) continue;
            foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(folder, sub, Path.GetFileName(file)));
        }
    }

    /// <summary>A headless world over the content folder <paramref name="folder"/> with the game's component kinds known.</summary>
    public static HeadlessHost Open(string folder, int seed = 1, string? dataDirectory = null, Log? log = null)
    {
        ComponentTypes.Register(typeof(MonoDI).Assembly);
        Pipewright.Game.Scenery.SceneryShaders.Register();
        var host = new HeadlessHost(new WorldOptions { Seed = seed, ContentDirectory = folder, DataDirectory = dataDirectory, Log = log });
        ContentLibrary.Open(host.World);
        return host;
    }
}
