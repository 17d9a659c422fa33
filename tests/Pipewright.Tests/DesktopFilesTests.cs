/*
 * Compares the files in packaging/linux with the game's own code, so that a change to the icon
 * drawing, the application id or the version fails here until those files follow. One test redraws
 * the icons and compares pixels, the other searches the launcher and metainfo texts. Both locate
 * the repository by walking up from the test output folder, so they need a source tree around
 * them.
 */
using Pipewright.Desktop;
using Pipewright.Engine.Raylib;

namespace Pipewright.Tests;

/// <summary>The desktop files agree with one another and the committed icons are what the game's code draws.</summary>
public sealed class DesktopFilesTests
{
    static string Packaging => Path.Combine(RepositoryRoot(), "packaging", "linux");

    [Fact]
    public void The_committed_icon_set_is_what_the_game_draws_at_every_size()
    {
        foreach (int size in GameIcon.Sizes)
        {
            var path = IconsCommand.PathOf(Path.Combine(Packaging, "icons"), size);
            var committed = WindowHost.ReadFile(path);
            Assert.True(committed != null, $"{path} is missing or unreadable; run 'pipewright icons packaging/linux/icons'");
            var drawn = GameIcon.Draw(size);
            Assert.Equal((size, size), (committed!.Width, committed.Height));
            for (int y = 0; y < size; y++)
                for (int x = 0; x < size; x++)
                    Assert.True(committed.At(x, y) == drawn.At(x, y), $"{path}: pixel {x},{y} is {committed.At(x, y)}, the code draws {drawn.At(x, y)}; run 'pipewright icons packaging/linux/icons'");
        }
    }

    [Fact]
    public void The_launcher_and_the_metainfo_name_the_application_id_and_its_icon()
    {
        var desktop = File.ReadAllText(Path.Combine(Packaging, $"{IconsCommand.AppId}.desktop"));
        // The newline ends the value, so a longer id does not match, and neither do Windows line
        // endings.
        Assert.Contains($"Icon={IconsCommand.AppId}\n", desktop);
        Assert.Contains("Exec=pipewright\n", desktop);
        var metainfo = File.ReadAllText(Path.Combine(Packaging, $"{IconsCommand.AppId}.metainfo.xml"));
        Assert.Contains($"<id>{IconsCommand.AppId}</id>", metainfo);
        Assert.Contains($"<launchable type=\"desktop-id\">{IconsCommand.AppId}.desktop</launchable>", metainfo);
        // The version may carry build data after a plus sign; only the part before it belongs in
        // the metainfo.
        Assert.Contains($"<release version=\"{GameRun.Version.Split('+')[0]}\"", metainfo);
        // Every screenshot it shows is one the README's pictures keep up to date.
        foreach (var name in new[] { "level_01.png", "win_01.png", "level_map.png" })
            Assert.True(File.Exists(Path.Combine(RepositoryRoot(), "docs", "screenshots", name)), name);
    }

    static string RepositoryRoot()
    {
        // Parent is null at the top of the file system, which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pipewright.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Pipewright.sln above the tests");
    }
}
