namespace Pipewright.Desktop;

/// <summary>
/// <c>pipewright icons [DIR]</c>: writes the icon set as a freedesktop icon theme tree,
/// <c>DIR/hicolor/NxN/apps/APPID.png</c> for every size of <see cref="GameIcon.Sizes"/>. DIR defaults
/// to <c>icons</c> in the working folder. Exit codes: 0 written, 1 a file could not be written, 2 usage.
/// </summary>
public static class IconsCommand
{
    /// <summary>The application's id, reverse DNS, as the desktop files and the metainfo name it.</summary>
    public const string AppId = "io.github.pipewright.Pipewright";

    public const string Usage = "usage: pipewright icons [DIR]";

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        if (args.Length > 2 || args.Skip(1).Any(a => a.StartsWith('-')))
        {
            stderr.WriteLine($"pipewright: {Usage}");
            return 2;
        }
        string root = args.Length == 2 ? args[1] : "icons";
        foreach (int size in GameIcon.Sizes)
        {
            string path = PathOf(root, size);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, PngFile.Encode(GameIcon.Draw(size)));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"pipewright: cannot write {path}: {e.Message}");
                return 1;
            }
            stdout.WriteLine(path);
        }
        return 0;
    }

    /// <summary>Where the icon of <paramref name="size"/> pixels goes under <paramref name="root"/>.</summary>
    public static string PathOf(string root, int size) => Path.Combine(root, "hicolor", $"{size}x{size}", "apps", $"{AppId}.png");
}
