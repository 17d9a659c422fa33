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
        // The server picks a free display number itself and prints it (-displayfd 1), so parallel runs
        // and other servers on the machine cannot race it for one.
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int number) && !server.HasExited)
            return new VirtualScreen(server, $":{number}");
        if (!server.HasExited) server.Kill();
        server.Dispose();
        return null;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    static extern int SendSignal(int pid, int signal);

    /// <summary>Ends the server politely (SIGTERM), so it takes its socket and lock file with it.</summary>
    public void Dispose()
    {
        if (!_server.HasExited)
        {
            SendSignal(_server.Id, 15);
            if (!_server.WaitForExit(TimeSpan.FromSeconds(10))) _server.Kill();
            _server.WaitForExit();
        }
        _server.Dispose();
    }
}
