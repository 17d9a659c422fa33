using System.Diagnostics;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>xdg-open on Linux, open on macOS, the shell's URL handler on Windows.</summary>
public sealed class DesktopWebPageOpener : IWebPageOpener
{
    public static readonly DesktopWebPageOpener Instance = new();

    public void Open(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        var start = StartInfo(address);
        using var process = Process.Start(start);
    }

    /// <summary>How the address is handed to the desktop (an argument list; no command line is built).</summary>
    public static ProcessStartInfo StartInfo(Uri address)
    {
        string url = address.AbsoluteUri;
        if (OperatingSystem.IsWindows())
            return new ProcessStartInfo(url) { UseShellExecute = true };
        var start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(url);
        return start;
    }
}
