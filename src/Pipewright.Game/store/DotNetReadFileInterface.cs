using Pipewright.Engine;

namespace Pipewright.Game.Store;

/// <summary>
/// <see cref="IFileInterface"/> over the file system. Writes replace the file atomically: the
/// bytes go to a temporary file in the same folder, are flushed to the disk and the temporary
/// file is renamed over the old one, so a crash or power loss during a write leaves either the
/// old or the new save, never a torn one.
/// </summary>
public sealed class DotNetReadFileInterface : IFileInterface
{

    public byte[] ReadBytes(string filePath)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        // A pipe or a device in a save's place would block or never end; past the format's bound it is no save.
        return File.Exists(filePath) ? RegularFile.ReadAllBytes(filePath, SaveFileCodec.MaxFileLength) : [];
    }

    public void WriteBytes(string filePath, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(filePath);
        ArgumentNullException.ThrowIfNull(bytes);

        string fullPath = Path.GetFullPath(filePath);
        string folder = Path.GetDirectoryName(fullPath)!;
        Directory.CreateDirectory(folder);
        string temporary = fullPath + ".tmp";
        try
        {
            // FileShare.None: a second writer racing for the same save fails and retries instead of
            // mixing its bytes into ours.
            using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temporary, fullPath, overwrite: true);
        }
        catch
        {
            TryDelete(temporary);
            throw;
        }
    }

    static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
