namespace Pipewright.Content.Tests;

static class Repository
{
    /// <summary>The repository's content folder, found above the test's output folder.</summary>
    public static string Content { get; } = Find();

    static string Find()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "build.json")) && Directory.Exists(Path.Combine(content, "levels"))) return content;
        }
        throw new DirectoryNotFoundException("no content/ with levels above the test's output folder");
    }

    public static string Map(string level) => Path.Combine(Content, "levels", level + ".map");

    /// <summary>
    /// A temporary content folder with the repository's templates and assets, empty scenes and levels
    /// folders and a build list of <paramref name="build"/>, for a test to put its own maps in. The
    /// caller deletes it.
    /// </summary>
    public static string ScratchContent(string prefix, params string[] build)
    {
        var content = Directory.CreateTempSubdirectory(prefix).FullName;
        foreach (var sub in new[] { "templates", "assets" })
        {
            Directory.CreateDirectory(Path.Combine(content, sub));
            foreach (var file in Directory.GetFiles(Path.Combine(Content, sub)))
                File.Copy(file, Path.Combine(content, sub, Path.GetFileName(file)));
        }
        Directory.CreateDirectory(Path.Combine(content, "scenes"));
        Directory.CreateDirectory(Path.Combine(content, "levels"));
        File.WriteAllText(Path.Combine(content, "build.json"),
            System.Text.Json.JsonSerializer.Serialize(new { build }));
        return content;
    }
}
