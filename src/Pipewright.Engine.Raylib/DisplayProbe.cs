using System.Runtime.InteropServices;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Whether a window can open here, asked before raylib is: raylib carries on into its renderer's set-up
/// after its window system failed to start (a null GL function is called from rlglInit), which crashes the
/// process instead of reporting. The bundled GLFW is built for X11 only, so a Wayland session without an X
/// display (DISPLAY unset, or XWayland not running) cannot open a window either. On X11 this opens and
/// closes one connection to the display named by DISPLAY.
/// </summary>
/// <remarks>
/// The probe's connection stays open until the window's own has been made (<see cref="LetGo"/>): an X
/// server resets when its last client leaves, and a virtual screen with no other client (xvfb-run, CI)
/// then refused GLFW's connection made during that reset, most of the time on a busy machine.
/// A display that passes the probe can still refuse GLFW's own connection a moment later (seen under
/// parallel <c>xvfb-run</c>, whose servers come and go beside each other). Raylib's log says so before it
/// crashes; <see cref="Watch"/> turns that line into the same one-line report and exit code 1.
/// </remarks>
public static class DisplayProbe
{
    /// <summary>Raylib's log line when GLFW did not start; raylib then crashes in its renderer's set-up.</summary>
    public const string WindowSystemFailedLine = "GLFW: Failed to initialize GLFW";

    /// <summary>Exit code of a run whose window cannot open, as the program's other run failures.</summary>
    public const int WindowFailedExitCode = 1;

    delegate IntPtr OpenDisplay(IntPtr name);
    delegate int CloseDisplay(IntPtr display);

    /// <summary>Why a window cannot open here, or null when a display is there (or cannot be checked on this system).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        // WAYLAND_DISPLAY does not count: the bundled GLFW speaks X11 only (under Wayland, through XWayland).
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(x)) return "no display (DISPLAY is not set)";
        return X11Problem(x);
    }

    /// <summary>
    /// Sees each raylib log line while a window opens. On the line that says GLFW did not start, the process
    /// ends here with one line on standard error and <see cref="WindowFailedExitCode"/>: raylib would crash
    /// the moment this callback returns, so there is no later point to report from.
    /// </summary>
    public static void Watch(string line)
    {
        if (line != WindowSystemFailedLine) return;
        Console.Error.WriteLine("pipewright: Cannot open a window: the window system did not start (the display went away or refused the connection).");
        Console.Error.Flush();
        Environment.Exit(WindowFailedExitCode);
    }

    /// <summary>Why no window can open on the X display named <paramref name="display"/> (":0"), or null, holding the connection until <see cref="LetGo"/>.</summary>
    internal static string? X11Problem(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return "the X11 client library (libX11.so.6) is not installed";
        IntPtr name = Marshal.StringToHGlobalAnsi(display);
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
            {
                NativeLibrary.Free(library);
                return "the X11 client library (libX11.so.6) is unusable";
            }
            var openDisplay = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open);
            IntPtr connection = IntPtr.Zero;
            // Xlib prints the server's refusal ("Authorization required, ...") straight to standard error;
            // it becomes part of the one line instead of a second one.
            string said = CaptureStandardError(() => connection = openDisplay(name));
            if (connection == IntPtr.Zero)
            {
                NativeLibrary.Free(library);
                return said.Length > 0 ? $"cannot connect to display {display} ({said})" : $"cannot connect to display {display}";
            }
            lock (Gate)
            {
                // One held connection a display is enough; a later probe of it lets its own go at once.
                if (Held.ContainsKey(display))
                {
                    Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(connection);
                    NativeLibrary.Free(library);
                }
                else Held[display] = (connection, close, library);
            }
            return null;
        }
        catch
        {
            NativeLibrary.Free(library);
            throw;
        }
        finally { Marshal.FreeHGlobal(name); }
    }

    static readonly object Gate = new();
    static readonly Dictionary<string, (IntPtr Connection, IntPtr Close, IntPtr Library)> Held = new(StringComparer.Ordinal);

    /// <summary>Closes the probe's connections, once the window has its own (or has failed to get one).</summary>
    public static void LetGo()
    {
        lock (Gate)
        {
            foreach (var (connection, close, library) in Held.Values)
            {
                Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(connection);
                NativeLibrary.Free(library);
            }
            Held.Clear();
        }
    }

    [DllImport("libc", EntryPoint = "dup")]
    static extern int Dup(int fd);

    [DllImport("libc", EntryPoint = "dup2")]
    static extern int Dup2(int fd, int target);

    [DllImport("libc", EntryPoint = "close")]
    static extern int Close(int fd);

    const int StandardErrorFd = 2;

    /// <summary>Runs <paramref name="action"/> with the process's standard error going to a file; returns what was written, on one line.</summary>
    static string CaptureStandardError(Action action)
    {
        var path = Path.Combine(Path.GetTempPath(), $"pipewright-probe-{Environment.ProcessId}.txt");
        bool ran = false;
        void Run() { action(); ran = true; }
        try
        {
            using (var file = File.OpenHandle(path, FileMode.Create, FileAccess.Write))
            {
                int saved = Dup(StandardErrorFd);
                if (saved < 0) { Run(); return ""; }
                try
                {
                    if (Dup2((int)file.DangerousGetHandle(), StandardErrorFd) < 0) { Run(); return ""; }
                    Run();
                }
                finally
                {
                    Dup2(saved, StandardErrorFd);
                    Close(saved);
                }
            }
            return string.Join(" ", File.ReadAllLines(path).Select(l => l.Trim()).Where(l => l.Length > 0));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException or EntryPointNotFoundException)
        {
            if (!ran) action();
            return "";
        }
        finally
        {
            try { File.Delete(path); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
    }
}
