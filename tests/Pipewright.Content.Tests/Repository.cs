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
}
