using System.Runtime.InteropServices;

namespace Pipewright;

/// <summary>
/// Whether a path is an ordinary file, asked before it is opened: opening a named pipe blocks until a
/// writer comes, and a device such as /dev/zero never ends. On Linux the kernel's statx answers (its
/// layout is the same on every architecture); elsewhere every path that is not a folder counts.
/// </summary>
public static class RegularFile
{
    const int AtCurrentFolder = -100;
    const uint WantTypeAndSize = 0x001 | 0x200;
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;

    /// <summary>Null when <paramref name="path"/> is a regular file (symbolic links followed), else what it is instead.</summary>
    public static string? Problem(string path)
    {
        if (Directory.Exists(path)) return "a folder";
        if (!File.Exists(path)) return "missing";
        if (!OperatingSystem.IsLinux()) return null;
        var status = new byte[256];
        try
        {
            if (Statx(AtCurrentFolder, path, 0, WantTypeAndSize, status) != 0) return null;
        }
        catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException) { return null; }
        int type = BitConverter.ToUInt16(status, 28) & TypeMask;
        return type switch
        {
            RegularType => null,
            0x1000 => "a named pipe",
            0x2000 => "a character device",
            0x6000 => "a block device",
            0xC000 => "a socket",
            _ => "not a regular file",
        };
    }

    [DllImport("libc", EntryPoint = "statx")]
    static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);
}
