using System.Diagnostics;

namespace Pipewright.Tests;

/// <summary>
/// A virtual X screen of a given size for one test: its own Xvfb on a free display number, gone when
/// disposed. Null from <see cref="Start"/> when Xvfb is not installed (the caller decides whether that
/// skips or fails, as the window tests do).
/// </summary>
public sealed class VirtualScreen : IDisposable
{
    readonly Process _server;

    VirtualScreen(Process server, string display)
    {
        _server = server;
        Display = display;
    }

    /// <summary>The value for DISPLAY.</summary>
    public string Display { get; }

    public static VirtualScreen? Start(int width, int height)
    {
        if (!File.Exists("/usr/bin/Xvfb")) return null;
        // Numbers well above the ones xvfb-run picks by default; a number in use has its socket.
        for (int number = 270; number < 400; number++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{number}") || File.Exists($"/tmp/.X{number}-lock")) continue;
            var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var arg in new[] { $":{number}", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
            var server = Process.Start(start)!;
            server.ErrorDataReceived += (_, _) => { };
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            // Ready once its socket is there; a server that lost the race for the number exits.
            var ready = Stopwatch.StartNew();
            while (!server.HasExited && !File.Exists($"/tmp/.X11-unix/X{number}") && ready.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(20);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{number}")) return new VirtualScreen(server, $":{number}");
            if (!server.HasExited) server.Kill();
            server.Dispose();
        }
        return null;
    }

    public void Dispose()
    {
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
