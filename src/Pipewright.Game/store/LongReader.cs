/*
 * Takes longs off a supplied ByteStreamReader, testing the length ahead of each read.
 */
namespace Pipewright.Game.Store;

/// <summary>Reads long values of 8 bytes each.</summary>
public sealed class LongReader : IByteReader<long>
{
    readonly ByteStreamReader _reader;

    public LongReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    public long Read() => IsAbleToRead() ? _reader.ReadInt64() : 0;

    /// <summary>
    /// Exactly 8 bytes left still pass, so the last value is read.
    /// </summary>
    public bool IsAbleToRead() => _reader.Remaining >= 8;
}
