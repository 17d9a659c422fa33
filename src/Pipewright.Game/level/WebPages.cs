using System.Diagnostics;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>
/// Opens web pages only: an address that is not absolute http or https is refused with a warning.
/// The desktop's own opener is started with the address as its single argument, never through a shell.
/// </summary>
public static class WebPages
{
    /// <summary>The opener of <paramref name="world"/>: its <see cref="IWebPageOpener"/> service, else the desktop's.</summary>
    public static IWebPageOpener OpenerOf(World world) => world.GetService<IWebPageOpener>() ?? DesktopWebPageOpener.Instance;

    /// <summary>Whether <paramref name="text"/> is an absolute http or https address; the parsed address when it is.</summary>
    public static bool TryParse(string? text, out Uri address)
    {
        address = null!;
        if (string.IsNullOrWhiteSpace(text)) return false;
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var uri)) return false;
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(uri.Host)) return false;
        address = uri;
        return true;
    }

    /// <summary>Opens <paramref name="text"/> when it is a web address; otherwise logs a warning and opens nothing.</summary>
    public static bool Open(World world, string? text)
    {
        if (!TryParse(text, out var address))
        {
            world.Log.Warning($"Not opening '{text}': only http and https addresses are opened.");
            return false;
        }
        try
        {
            OpenerOf(world).Open(address);
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            world.Log.Warning($"Could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}
