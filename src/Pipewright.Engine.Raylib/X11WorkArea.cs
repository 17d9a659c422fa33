using System.Runtime.InteropServices;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The desktop's work area on X11: the root window's <c>_NET_WORKAREA</c>, which the window manager
/// sets to the screen less its panels and docks. Raylib has no call for it, so it is read here, on a
/// connection of its own. Null where there is no such property (no window manager, as under a bare
/// virtual screen), no X11, or another system: the monitor's whole size then stands for it.
/// </summary>
public static class X11WorkArea
{
    const string Library = "libX11.so.6";
    const IntPtr XaCardinal = 6;

    [DllImport(Library)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(Library)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(Library)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(Library)] static extern IntPtr XInternAtom(IntPtr display, string name, bool onlyIfExists);
    [DllImport(Library)] static extern int XFree(IntPtr data);

    [DllImport(Library)]
    static extern int XGetWindowProperty(IntPtr display, IntPtr window, IntPtr property, IntPtr offset, IntPtr length, bool delete,
        IntPtr requestType, out IntPtr actualType, out int actualFormat, out IntPtr items, out IntPtr bytesAfter, out IntPtr data);

    /// <summary>The current desktop's work area, or null when the window manager names none.</summary>
    public static PixelRect? Read()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return null;
            try
            {
                var root = XDefaultRootWindow(display);
                int desktop = (int)(ReadLongs(display, root, "_NET_CURRENT_DESKTOP", 1) is [var d] ? d : 0);
                if (ReadLongs(display, root, "_NET_WORKAREA", 4 * (desktop + 1)) is not { } area || area.Length < 4 * (desktop + 1)) return null;
                int at = 4 * desktop;
                var rect = new PixelRect((int)area[at], (int)area[at + 1], (int)area[at + 2], (int)area[at + 3]);
                return rect.Width > 0 && rect.Height > 0 ? rect : null;
            }
            finally { XCloseDisplay(display); }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    /// <summary>A CARDINAL property of <paramref name="window"/> as numbers (Xlib hands 32-bit items back as C longs).</summary>
    static long[]? ReadLongs(IntPtr display, IntPtr window, string name, int count)
    {
        var atom = XInternAtom(display, name, true);
        if (atom == IntPtr.Zero) return null;
        if (XGetWindowProperty(display, window, atom, 0, count, false, XaCardinal, out var type, out int format, out var items, out _, out var data) != 0)
            return null;
        try
        {
            if (type != XaCardinal || format != 32 || data == IntPtr.Zero) return null;
            var values = new long[(int)items];
            for (int i = 0; i < values.Length; i++) values[i] = Marshal.ReadIntPtr(data, i * IntPtr.Size);
            return values;
        }
        finally { if (data != IntPtr.Zero) XFree(data); }
    }
}
