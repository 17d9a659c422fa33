/*
 * Takes uints from a ByteStreamReader shared with the other readers, yielding 0 without touching
 * the stream when under four bytes remain.
 */
namespace Pipewright.Game.Store;

/// <summary>Reads uint values of 4 bytes each.</summary>
public sealed class UIntReader : IByteReader<uint>
{
    readonly ByteStreamReader _reader;

    public UIntReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    public uint Read() => IsAbleToRead() ? _reader.ReadUInt32() : 0;

    public bool IsAbleToRead() => _reader.Remaining >= 4;
}
