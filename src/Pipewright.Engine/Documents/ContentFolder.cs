namespace Pipewright.Engine;

/// <summary>
/// Where the content folder is, by one rule for the game and its authoring tools alike:
/// <c>PIPEWRIGHT_CONTENT</c> when set; else the first folder named <c>content</c> holding a
/// build.json at or above the working folder (a checkout, whose files the <c>levels</c> tools
/// rewrite); else the first at or above the program's own folder (an installed game, or the copy a
/// build puts beside the program).
/// </summary>
public static class ContentFolder
{
    /// <summary>Environment variable that names the content folder, overriding the search.</summary>
    public const string Variable = "PIPEWRIGHT_CONTENT";

    /// <summary>The content folder by the rule above, or null when there is none.</summary>
    public static string? Find()
    {
        var fromEnvironment = Environment.GetEnvironmentVariable(Variable);
        if (!string.IsNullOrEmpty(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir != null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (File.Exists(Path.Combine(candidate, ContentLibrary.BuildFile))) return candidate;
            }
        return null;
    }

    /// <summary>The content folder by the rule above, else content/ beside the program (which then fails to open, saying so).</summary>
    public static string FindOrBesideProgram() => Find() ?? Path.Combine(AppContext.BaseDirectory, "content");
}
