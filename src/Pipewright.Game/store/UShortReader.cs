/*
 * Supplies both the section counts and the ids to SaveFileCodec.Read; a count missing from a short
 * file becomes 0.
 */
namespace Pipewright.Game.Store;

/// <summary>Reads ushort values of 2 bytes each.</summary>
public sealed class UShortReader : IByteReader<ushort>
{
    readonly ByteStreamReader _reader;

    public UShortReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    public ushort Read() => IsAbleToRead() ? _reader.ReadUInt16() : (ushort)0;

    public bool IsAbleToRead() => _reader.Remaining >= 2;
}
