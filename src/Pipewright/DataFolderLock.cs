using Pipewright.Engine;

namespace Pipewright;

/// <summary>
/// An exclusive hold on a data folder for as long as the game runs. Two instances writing the same
/// preferences each write their own view of them, so one's coins overwrite the other's; the second
/// instance is refused instead. The hold is an operating-system file lock on <c>pipewright.lock</c> in
/// the folder, so a killed process lets go of it at once and no stale lock is ever left.
/// </summary>
/// <remarks>
/// Only a lock that another process holds is reported as "in use"; a folder that cannot be made, is
/// not a folder, is read-only, or whose lock file cannot be opened is named as such, with the system's
/// reason, so the player knows what to mend.
/// </remarks>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pipewright.lock";

    // What a refused lock reports: on Windows a sharing or lock violation; on Unix .NET passes flock's
    // errno, EWOULDBLOCK (11 on Linux, 35 on macOS and the BSDs).
    const int SharingViolation = unchecked((int)0x80070020);
    const int LockViolation = unchecked((int)0x80070021);

    static bool HeldByAnother(IOException e) => OperatingSystem.IsWindows()
        ? e.HResult is SharingViolation or LockViolation
        : e.HResult == (OperatingSystem.IsLinux() ? 11 : 35);

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder (creating it); null, with <paramref name="error"/> set to one line saying why, when it cannot.</summary>
    public static DataFolderLock? TryTake(string folder, out string? error)
    {
        error = null;
        try { Directory.CreateDirectory(folder); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = File.Exists(folder)
                ? $"the data folder {folder} is a file, not a folder"
                : $"cannot create the data folder {folder}: {e.Message}";
            return null;
        }
        var path = Path.Combine(folder, FileName);
        if (Directory.Exists(path))
        {
            error = $"the data folder {folder} cannot be locked: {path} is a folder, not a file";
            return null;
        }
        if (File.Exists(path) && RegularFile.Problem(path) is { } what)
        {
            error = $"the data folder {folder} cannot be locked: {path} is {what}, not a file";
            return null;
        }
        try
        {
            // FileShare.None takes the operating system's exclusive lock (flock on Unix), released when the process ends.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            return new DataFolderLock(file);
        }
        catch (IOException e) when (HeldByAnother(e))
        {
            error = $"the data folder {folder} is in use by another Pipewright; close it, or give this one its own folder with --data-dir";
        }
        catch (UnauthorizedAccessException e)
        {
            error = $"the data folder {folder} cannot be written ({e.Message}); give a writable one with --data-dir";
        }
        catch (IOException e)
        {
            // A read-only file system, a dangling link, a folder such as /proc/self: the system says which.
            error = $"the data folder {folder} cannot be locked: {e.Message}";
        }
        return null;
    }

    public void Dispose() => _file.Dispose();
}
