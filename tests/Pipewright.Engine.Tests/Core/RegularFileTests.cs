/*
 * Checks that file reads stop at a byte limit and refuse devices and named pipes, first on
 * RegularFile directly and then through a scene load. It needs a Linux system, as it uses /proc,
 * /dev/zero and mkfifo.
 */
using Pipewright.Engine;
using Pipewright.Engine.Tests.Documents;

namespace Pipewright.Engine.Tests.Core;

/// <summary>Pipes, devices and runaway files where documents belong: refused with one line, never read for ever.</summary>
public sealed class RegularFileTests
{
    /// <summary>
    /// Waits for mkfifo to finish, so the pipe exists before the test goes on.
    /// </summary>
    static void MakePipe(string path) => System.Diagnostics.Process.Start("mkfifo", path)!.WaitForExit();

    [Fact]
    public void Reads_are_bounded_by_what_is_read_not_by_the_size_the_system_reports()
    {
        var file = Path.GetTempFileName();
        try
        {
            File.WriteAllBytes(file, new byte[100]);
            // The limit is inclusive: 100 bytes pass a limit of 100 and are refused at 99.
            Assert.Equal(100, RegularFile.ReadAllBytes(file, 100).Length);
            var e = Assert.Throws<RefusedFileException>(() => RegularFile.ReadAllBytes(file, 99));
            Assert.Equal($"{file} is larger than 99 bytes", e.Message);
        }
        finally { File.Delete(file); }
        // /proc files report a size of 0 and still hold text.
        Assert.Contains("Name:", RegularFile.ReadAllText("/proc/self/status"));
        Assert.Equal("/dev/zero is a character device, not a regular file", Assert.Throws<RefusedFileException>(() => RegularFile.ReadAllText("/dev/zero")).Message);
    }

    [Fact]
    public void A_scene_that_is_a_named_pipe_fails_to_load_with_its_file_named()
    {
        using var content = new ContentFixture(("scenes/main.scene.json", """{ "objects": [] }"""), ("scenes/piped.scene.json", ""));
        var (host, _) = content.Open();
        var piped = Path.Combine(content.Directory, "scenes", "piped.scene.json");
        // The fixture wrote an ordinary file here, and mkfifo fails on a name already taken.
        File.Delete(piped);
        MakePipe(piped);
        using var log = host.World.Log.Capture();
        Assert.False(host.World.LoadSceneNow("piped"));
        var error = Assert.Single(log.Errors).Text;
        Assert.Contains("scenes/piped.scene.json", error);
        Assert.Contains("a named pipe", error);
        // The refusal must leave the world able to load another scene.
        Assert.True(host.World.LoadSceneNow("main"));
    }
}
