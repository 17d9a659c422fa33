using Pipewright.Game.Store;

namespace Pipewright.Game.Samples.Store;

/// <summary>Keeps "files" in memory, for a sample run without a data folder: nothing outlasts the run.</summary>
public sealed class MemoryFileInterface : IFileInterface
{
    readonly object _gate = new();
    readonly Dictionary<string, byte[]> _files = new();

    public byte[] ReadBytes(string filePath)
    {
        lock (_gate) return _files.TryGetValue(filePath, out var bytes) ? (byte[])bytes.Clone() : [];
    }

    public void WriteBytes(string filePath, byte[] bytes)
    {
        lock (_gate) _files[filePath] = (byte[])bytes.Clone();
    }
}
