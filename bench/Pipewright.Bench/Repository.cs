namespace Pipewright.Bench;

/// <summary>The repository the benchmarks run from.</summary>
static class Repository
{
    /// <summary>The repository's content folder, found above the benchmark's output folder.</summary>
    public static string Content()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(content, "build.json"))) return content;
        }
        throw new DirectoryNotFoundException("No content/build.json above the benchmark's folder.");
    }
}
