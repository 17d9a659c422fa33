namespace Pipewright;

/// <summary>
/// An exclusive hold on a data folder for as long as the game runs. Two instances writing the same
/// preferences each write their own view of them, so one's coins overwrite the other's; the second
/// instance is refused instead. The hold is an operating-system file lock on <c>pipewright.lock</c> in
/// the folder, so a killed process lets go of it at once and no stale lock is ever left.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "pipewright.lock";

    readonly FileStream _file;

    DataFolderLock(FileStream file) => _file = file;

    /// <summary>Takes the folder (creating it); null, with <paramref name="error"/> set, when another instance holds it.</summary>
    /// <exception cref="UnauthorizedAccessException">The folder or its lock file cannot be created.</exception>
    /// <exception cref="IOException">The folder cannot be created.</exception>
    public static DataFolderLock? TryTake(string folder, out string? error)
    {
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None takes the operating system's exclusive lock (flock on Unix), released when the process ends.
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            error = null;
            return new DataFolderLock(file);
        }
        catch (IOException)
        {
            error = $"the data folder {folder} is in use by another Pipewright; close it, or give this one its own folder with --data-dir";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
