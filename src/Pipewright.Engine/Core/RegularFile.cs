using System.Runtime.InteropServices;
using System.Text;

namespace Pipewright.Engine;

/// <summary>
/// Every file the game and its tools read goes through here: it must be a regular file of bounded
/// size. Opening a named pipe blocks until a writer comes, a device such as /dev/zero never ends, and a
/// huge file exhausts memory; each is refused with one line instead. On Linux the kernel's statx says
/// what a path is (its layout is the same on every architecture); elsewhere every path that is not a
/// folder counts as a file.
/// </summary>
public static class RegularFile
{
    /// <summary>The bound for text documents (scenes, templates, preferences, maps, lists): far above any real one.</summary>
    public const long DocumentLimit = 16L << 20;

    const int AtCurrentFolder = -100;
    const uint WantTypeAndSize = 0x001 | 0x200;
    const int TypeMask = 0xF000;
    const int RegularType = 0x8000;

    static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: false);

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

    /// <summary>
    /// The whole of the regular file <paramref name="path"/>, at most <paramref name="maxBytes"/> long.
    /// The length is checked by reading, not by the size the system reports, which is 0 for /proc files.
    /// </summary>
    /// <exception cref="RefusedFileException">Not a regular file, or longer than the bound.</exception>
    /// <exception cref="IOException">Missing or unreadable.</exception>
    /// <exception cref="UnauthorizedAccessException">Not readable by this user.</exception>
    public static byte[] ReadAllBytes(string path, long maxBytes)
    {
        switch (Problem(path))
        {
            case null: break;
            case "missing": throw new FileNotFoundException($"{path} is missing", path);
            case var what: throw new RefusedFileException($"{path} is {what}, not a regular file");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > maxBytes) throw new RefusedFileException($"{path} is larger than {maxBytes:N0} bytes");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    /// <summary>The text of a regular file of at most <paramref name="maxBytes"/> bytes, as UTF-8 (a leading byte-order mark is dropped).</summary>
    public static string ReadAllText(string path, long maxBytes = DocumentLimit)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Utf8.GetString(span);
    }

    [DllImport("libc", EntryPoint = "statx")]
    static extern int Statx(int folder, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] status);
}

/// <summary>A file refused before or while reading it: not a regular file, or too large. The message is one line naming the path.</summary>
public sealed class RefusedFileException(string message) : IOException(message);
