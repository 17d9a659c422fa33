/*
 * Takes ints off a supplied ByteStreamReader, whose remaining length decides between a real read
 * and 0.
 */
namespace Pipewright.Game.Store;

/// <summary>Reads int values of 4 bytes each.</summary>
public sealed class IntReader : IByteReader<int>
{
    readonly ByteStreamReader _reader;

    public IntReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    /// <summary>
    /// Three leftover bytes give 0 and stay unread.
    /// </summary>
    public int Read() => IsAbleToRead() ? _reader.ReadInt32() : 0;

    public bool IsAbleToRead() => _reader.Remaining >= 4;
}
