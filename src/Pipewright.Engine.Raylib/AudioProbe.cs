namespace Pipewright.Engine.Raylib;

/// <summary>
/// Whether this system has anything to play sound on, asked before raylib is: on Linux raylib's
/// audio back end goes through ALSA, which prints a page of errors straight to the terminal when
/// there is no sound card and no sound server (a container, a virtual X screen). Other systems
/// always have a device, or say so quietly, and are not checked.
/// </summary>
public static class AudioProbe
{
    /// <summary>Why there is no audio device here, or null when one may be there.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("PULSE_SERVER"))) return null;
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        if (!string.IsNullOrEmpty(runtime)
            && (File.Exists(Path.Combine(runtime, "pulse", "native")) || File.Exists(Path.Combine(runtime, "pipewire-0"))))
            return null;
        if (Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcmC*p").Any()) return null;
        return "no sound card and no sound server";
    }
}
