using System.Diagnostics;
using Pipewright.Engine;

namespace Pipewright.Commands;

/// <summary>
/// <c>pipewright screenshots [DIR] [--out OUT] [--picture FILE]...</c>: takes again the pictures that
/// DIR/pictures.txt lists (DIR defaults to docs/screenshots at or above the working folder), or only
/// those named with --picture, writing them into OUT (default DIR). A line of that file is a picture's file name and then the flags of its window run,
/// an input script named relative to DIR; '#' starts a comment. Each picture is a window run of its
/// own, in a child process (one window per process), with a fresh empty data folder, so no picture
/// depends on the progress of whoever takes it. A run writes its picture beside the target and it
/// replaces the old one only once it is there and is a PNG: a line whose flags take no picture
/// (<c>--version</c>, <c>--list-scenes</c>) is an error, and never leaves the old picture half-replaced.
/// </summary>
public static class ScreenshotsCommand
{
    public const string ListFile = "pictures.txt";

    const string Usage = """
        usage: pipewright screenshots [DIR] [--out OUT] [--picture FILE]...

          DIR             the folder whose pictures.txt lists the pictures (default: docs/screenshots)
          --out OUT       write the pictures there instead of into DIR
          --picture FILE  take only this listed picture (may be given more than once)
          --help          print this text
        """;

    /// <summary>One picture: the file it is written to and the flags of its run.</summary>
    public sealed record Picture(string File, IReadOnlyList<string> Arguments);

    /// <returns>0 when every picture was written, 1 when one was not, 2 for a usage error.</returns>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        string? folder = null, output = null;
        var only = new List<string>();
        for (int i = 1; i < args.Length; i++)
        {
            if (args[i] is "--help" or "-h") { stdout.WriteLine(Usage); return 0; }
            if (args[i] == "--out")
            {
                if (i + 1 >= args.Length) return UsageError(stderr, "--out needs OUT");
                output = args[++i];
            }
            else if (args[i] == "--picture")
            {
                if (i + 1 >= args.Length) return UsageError(stderr, "--picture needs FILE");
                only.Add(args[++i]);
            }
            else if (folder == null && !args[i].StartsWith("--", StringComparison.Ordinal)) folder = args[i];
            else return UsageError(stderr, $"unknown argument '{args[i]}'");
        }
        folder = folder != null ? Path.GetFullPath(folder) : FindFolder();
        if (folder == null || !File.Exists(Path.Combine(folder, ListFile)))
            return UsageError(stderr, $"no {ListFile} found; pass the folder that holds it");
        output = Path.GetFullPath(output ?? folder);
        if (File.Exists(output)) { stderr.WriteLine($"pipewright: --out {output}: that is a file, not a folder"); return 2; }
        try { Directory.CreateDirectory(output); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"pipewright: cannot create the folder {output}: {e.Message}");
            return 1;
        }

        List<Picture> pictures;
        try { pictures = Read(folder); }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException) { stderr.WriteLine($"pipewright: {e.Message}"); return 1; }
        if (only.Find(name => !pictures.Exists(p => p.File == name)) is { } unlisted)
            return UsageError(stderr, $"--picture {unlisted}: {ListFile} lists no such picture");
        if (only.Count > 0) pictures = pictures.FindAll(p => only.Contains(p.File));

        foreach (var picture in pictures)
        {
            var target = Path.Combine(output, picture.File);
            var fresh = Path.Combine(output, $".new.{picture.File}");
            var data = Directory.CreateTempSubdirectory("pipewright-shot-").FullName;
            try
            {
                File.Delete(fresh);
                var (code, err) = RunChild([.. picture.Arguments, "--screenshot", fresh, "--data-dir", data]);
                if (code != 0)
                {
                    stderr.WriteLine($"pipewright: {picture.File}: the run failed ({code}): {err.Trim()}");
                    return 1;
                }
                if (!IsPng(fresh))
                {
                    stderr.WriteLine($"pipewright: {picture.File}: the run ended without taking the picture (its flags: {string.Join(' ', picture.Arguments)})");
                    return 1;
                }
                File.Move(fresh, target, overwrite: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"pipewright: {picture.File}: {e.Message}");
                return 1;
            }
            finally
            {
                Directory.Delete(data, recursive: true);
                try { File.Delete(fresh); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            }
            stdout.WriteLine($"wrote {target}");
        }
        return 0;
    }

    static bool IsPng(string path)
    {
        if (RegularFile.Problem(path) != null) return false;
        Span<byte> head = stackalloc byte[8];
        using var file = File.OpenRead(path);
        return file.ReadAtLeast(head, 8, throwOnEndOfStream: false) == 8 && head.SequenceEqual((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A]);
    }

    /// <summary>The pictures of DIR/pictures.txt, their input scripts made absolute.</summary>
    public static List<Picture> Read(string folder)
    {
        var list = new List<Picture>();
        var path = Path.Combine(folder, ListFile);
        int number = 0;
        foreach (var raw in RegularFile.ReadAllText(path).Split('\n'))
        {
            number++;
            var line = raw.Split('#')[0].Trim();
            if (line.Length == 0) continue;
            var words = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            // The file names a picture inside the folder, never a path elsewhere.
            if (Path.GetFileName(words[0]) != words[0] || !words[0].EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                throw new FormatException($"{path}:{number}: '{words[0]}' is not a .png file name");
            var arguments = new List<string>();
            for (int i = 1; i < words.Length; i++)
            {
                if (words[i] is "--screenshot" or "--data-dir")
                    throw new FormatException($"{path}:{number}: {words[i]} is set by the command itself");
                arguments.Add(words[i]);
                if (words[i] == "--input" && i + 1 < words.Length) arguments.Add(Path.Combine(folder, words[++i]));
            }
            list.Add(new Picture(words[0], arguments));
        }
        return list;
    }

    // The program again, as it was started: its own executable, or the runtime host with its assembly.
    // When this process is not the program itself (the runtime host, or a test program that calls this
    // command), the program's assembly runs under the runtime host.
    static (int Code, string Err) RunChild(IEnumerable<string> args)
    {
        var program = typeof(ScreenshotsCommand).Assembly;
        var self = Environment.ProcessPath;
        bool isProgram = self != null && Path.GetFileNameWithoutExtension(self) == program.GetName().Name;
        if (!isProgram) self = self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
        var start = new ProcessStartInfo(self!) { RedirectStandardError = true, RedirectStandardOutput = true };
        // Under the runtime host the program is the assembly beside it (a single-file build has no
        // assembly path at all, but there the process is the program itself).
        if (!isProgram) start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program.GetName().Name + ".dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        using var process = Process.Start(start) ?? throw new IOException($"cannot start {self}");
        var err = process.StandardError.ReadToEndAsync();
        process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return (process.ExitCode, err.Result);
    }

    static string? FindFolder()
    {
        for (var dir = new DirectoryInfo(Environment.CurrentDirectory); dir != null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "docs", "screenshots");
            if (File.Exists(Path.Combine(candidate, ListFile))) return candidate;
        }
        return null;
    }

    static int UsageError(TextWriter stderr, string error)
    {
        stderr.WriteLine($"pipewright: {error}");
        stderr.WriteLine(Usage);
        return 2;
    }
}
