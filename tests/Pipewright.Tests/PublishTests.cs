using System.Diagnostics;

namespace Pipewright.Tests;

/// <summary>
/// The build a player installs: published single-file, self-contained and ReadyToRun as README says,
/// it starts and plays a level with no SDK in sight, and without its native library it says so in one line.
/// </summary>
public sealed class PublishTests
{
    [Fact]
    public void The_published_single_file_build_plays_and_names_a_missing_native_library()
    {
        var output = Directory.CreateTempSubdirectory("pipewright-publish-").FullName;
        var data = Directory.CreateTempSubdirectory("pipewright-data-").FullName;
        try
        {
            var project = Path.Combine(RepositoryRoot(), "src", "Pipewright", "Pipewright.csproj");
            var publish = Run("dotnet", ["publish", project, "-c", "Release", "-r", "linux-x64", "-p:PublishSingleFile=true", "-o", output, "-nologo", "-v", "q"]);
            Assert.True(publish.Code == 0, publish.Out + publish.Err);

            var program = Path.Combine(output, "pipewright");
            Assert.True(File.Exists(Path.Combine(output, "content", "build.json")), "content/ is not beside the program");
            Assert.False(File.Exists(Path.Combine(output, "pipewright.dll")), "not a single file");

            var played = Run(program, ["--headless", "--scene", "level_01", "--frames", "120", "--data-dir", data]);
            Assert.True(played.Code == 0, played.Err);
            Assert.Equal("", played.Err);

            // And in a window, on a virtual screen of its own (a shared one under load refuses connections).
            using (var screen = VirtualScreen.Start(1280, 1024))
            {
                if (screen != null)
                {
                    var env = new Dictionary<string, string?> { ["DISPLAY"] = screen.Display, ["XAUTHORITY"] = null, ["LIBGL_ALWAYS_SOFTWARE"] = "1" };
                    string[] window = ["--scene", "level_01", "--frames", "3", "--window", "540x960", "--data-dir", data];
                    var shown = Run(program, window, env);
                    // A server just started can refuse its first connection; that alone is tried again.
                    for (int again = 0; again < 2 && shown.Code == 1 && shown.Err.Contains("Cannot open a window"); again++)
                    {
                        Thread.Sleep(500);
                        shown = Run(program, window, env);
                    }
                    Assert.True(shown.Code == 0, $"exit {shown.Code}: {shown.Err}");
                }
                else Assert.True(Environment.GetEnvironmentVariable("PIPEWRIGHT_REQUIRE_WINDOW") != "1", "Xvfb is needed to open the published build's window");
            }

            // Without raylib beside it: one line naming the library, exit 1, not the runtime's abort.
            File.Move(Path.Combine(output, "libraylib.so"), Path.Combine(output, "libraylib.so.gone"));
            var missing = Run(program, ["--frames", "1", "--data-dir", data], new Dictionary<string, string?> { ["DISPLAY"] = ":0" });
            Assert.Equal(1, missing.Code);
            var line = Assert.Single(missing.Err.Trim().Split('\n'));
            Assert.Contains("libraylib.so", line);
        }
        finally
        {
            Directory.Delete(output, true);
            Directory.Delete(data, true);
        }
    }

    static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Pipewright.sln"))) return dir.FullName;
        throw new InvalidOperationException("no Pipewright.sln above the tests");
    }

    static (int Code, string Out, string Err) Run(string file, string[] args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var start = new ProcessStartInfo(file) { RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var (k, v) in env ?? new Dictionary<string, string?>())
        {
            if (v == null) start.Environment.Remove(k);
            else start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        var err = process.StandardError.ReadToEndAsync();
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(10))) { process.Kill(true); throw new TimeoutException($"{file} did not finish"); }
        return (process.ExitCode, output, err.Result);
    }
}
