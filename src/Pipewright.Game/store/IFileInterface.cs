namespace Pipewright.Game.Store;

/// <summary>The storage medium under the save store: whole-file reads and writes.</summary>
public interface IFileInterface
{
    /// <summary>
    /// Makes <paramref name="bytes"/> the whole content of the file at <paramref name="filePath"/>.
    /// The array is lent for the call only: the autosave worker writes its next file into it.
    /// </summary>
    void WriteBytes(string filePath, byte[] bytes);

    /// <summary>The whole content of the file at <paramref name="filePath"/>; empty when no file exists there.</summary>
    byte[] ReadBytes(string filePath);
}
