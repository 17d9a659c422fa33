using System.Buffers.Binary;
using System.Text;

namespace Pipewright.Game.Store;

/// <summary>
/// A cursor over a save file's bytes: little-endian numbers and length-prefixed UTF-8 text.
/// One is shared by all the kind readers of a load.
/// </summary>
public sealed class ByteStreamReader
{
    /// <summary>A string's length prefix takes at most this many bytes.</summary>
    public const int MaxLengthPrefixBytes = 5;

    readonly byte[] _bytes;
    int _position;

    public ByteStreamReader(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _bytes = bytes;
    }

    public int Position => _position;
    public int Length => _bytes.Length;
    public int Remaining => _bytes.Length - _position;

    public ushort ReadUInt16() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));
    public int ReadInt32() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));
    public uint ReadUInt32() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long ReadInt64() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));
    public ulong ReadUInt64() => BinaryPrimitives.ReadUInt64LittleEndian(Take(8));
    public float ReadSingle() => BinaryPrimitives.ReadSingleLittleEndian(Take(4));
    public double ReadDouble() => BinaryPrimitives.ReadDoubleLittleEndian(Take(8));

    /// <summary>
    /// Reads a string: its UTF-8 byte length as a 7-bit variable-length integer, then the bytes.
    /// Malformed UTF-8 decodes to replacement characters.
    /// </summary>
    /// <exception cref="EndOfStreamException">The prefix or the text runs past the end of the data.</exception>
    /// <exception cref="FormatException">The prefix is longer than five bytes.</exception>
    public string ReadString()
    {
        ulong length = 0;
        for (int n = 0; ; n++)
        {
            if (n == MaxLengthPrefixBytes)
                throw new FormatException($"A string's length prefix at byte {_position - n} of the save data is longer than {MaxLengthPrefixBytes} bytes.");
            if (_position >= _bytes.Length)
                throw new EndOfStreamException($"The save data ends inside a string's length prefix at byte {_position}.");
            byte b = _bytes[_position++];
            length |= (ulong)(b & 0x7F) << (7 * n);
            if ((b & 0x80) == 0) break;
        }
        if (length > (ulong)Remaining)
            throw new EndOfStreamException($"A string of {length} bytes at byte {_position} runs past the end of the save data ({Remaining} bytes left).");
        string text = length == 0 ? string.Empty : Encoding.UTF8.GetString(_bytes, _position, (int)length);
        _position += (int)length;
        return text;
    }

    ReadOnlySpan<byte> Take(int width)
    {
        if (Remaining < width)
            throw new EndOfStreamException($"The save data ends at byte {_bytes.Length}; {width} more bytes were needed at byte {_position}.");
        var span = new ReadOnlySpan<byte>(_bytes, _position, width);
        _position += width;
        return span;
    }
}
