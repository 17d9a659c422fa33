/*
 * Takes ulongs from a shared ByteStreamReader; with, say, 7 bytes left it yields 0 and leaves them
 * for narrower readers.
 */
namespace Pipewright.Game.Store;

/// <summary>Reads ulong values of 8 bytes each.</summary>
public sealed class ULongReader : IByteReader<ulong>
{
    readonly ByteStreamReader _reader;

    public ULongReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    public ulong Read() => IsAbleToRead() ? _reader.ReadUInt64() : 0;

    public bool IsAbleToRead() => _reader.Remaining >= 8;
}
