using System.Runtime.InteropServices;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Whether a window can open here, asked before raylib is: raylib carries on into its renderer's set-up
/// after its window system failed to start, which crashes the process instead of reporting. On X11 this
/// opens and closes one connection to the display named by DISPLAY.
/// </summary>
public static class DisplayProbe
{
    delegate IntPtr OpenDisplay(IntPtr name);
    delegate int CloseDisplay(IntPtr display);

    /// <summary>Why a window cannot open here, or null when a display is there (or cannot be checked on this system).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? x = Environment.GetEnvironmentVariable("DISPLAY");
        bool wayland = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
        if (string.IsNullOrEmpty(x)) return wayland ? null : "no display (DISPLAY is not set)";
        // With a Wayland session as well, the window system may still start without X.
        var problem = X11Problem(x);
        return wayland ? null : problem;
    }

    static string? X11Problem(string display)
    {
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library) && !NativeLibrary.TryLoad("libX11.so", out library))
            return "the X11 client library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) || !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return "the X11 client library (libX11.so.6) is unusable";
            var connection = Marshal.GetDelegateForFunctionPointer<OpenDisplay>(open)(IntPtr.Zero);
            if (connection == IntPtr.Zero) return $"cannot connect to display {display}";
            Marshal.GetDelegateForFunctionPointer<CloseDisplay>(close)(connection);
            return null;
        }
        finally { NativeLibrary.Free(library); }
    }
}
