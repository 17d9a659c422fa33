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

    /// <summary>
    /// A screen of <paramref name="width"/> × <paramref name="height"/> pixels; with a <paramref name="dpi"/>
    /// the desktop says so as desktops do (the Xft.dpi resource; 192 is a scale of 2), and the server
    /// keeps it between clients instead of resetting when the last one leaves.
    /// </summary>
    public static VirtualScreen? Start(int width, int height, int? dpi = null)
    {
        if (!File.Exists("/usr/bin/Xvfb")) return null;
        // The server picks a free display number itself and prints it (-displayfd 1), so parallel runs
        // and other servers on the machine cannot race it for one.
        var start = new ProcessStartInfo("/usr/bin/Xvfb") { RedirectStandardError = true, RedirectStandardOutput = true };
        foreach (var arg in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp" }) start.ArgumentList.Add(arg);
        if (dpi != null) start.ArgumentList.Add("-noreset");
        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int number) && !server.HasExited
            && (dpi == null || SetResources($":{number}", $"Xft.dpi:\t{dpi}\n")))
            return new VirtualScreen(server, $":{number}");
        if (!server.HasExited) server.Kill();
        server.Dispose();
        return null;
    }

    /// <summary>What xrdb does: <paramref name="text"/> as the root window's RESOURCE_MANAGER property, set by a client that then leaves.</summary>
    public static bool SetResources(string display, string text)
    {
        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero) return false;
        try
        {
            var bytes = System.Text.Encoding.ASCII.GetBytes(text);
            const nint StringType = 31; // XA_STRING
            XChangeProperty(x, XDefaultRootWindow(x), XInternAtom(x, "RESOURCE_MANAGER", false), StringType, 8, 0, bytes, bytes.Length);
            XSync(x, false);
            return true;
        }
        finally { XCloseDisplay(x); }
    }

    /// <summary>The root window's RESOURCE_MANAGER text as a new client sees it, or null when there is none.</summary>
    public static string? Resources(string display)
    {
        var x = XOpenDisplay(display);
        if (x == IntPtr.Zero) return null;
        try { return System.Runtime.InteropServices.Marshal.PtrToStringAnsi(XResourceManagerString(x)); }
        finally { XCloseDisplay(x); }
    }

    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XOpenDisplay(string name);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern IntPtr XResourceManagerString(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XCloseDisplay(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern nint XDefaultRootWindow(IntPtr display);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern nint XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")] static extern int XSync(IntPtr display, bool discard);
    [System.Runtime.InteropServices.DllImport("libX11.so.6")]
    static extern int XChangeProperty(IntPtr display, nint window, nint property, nint type, int format, int mode, byte[] data, int elements);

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
