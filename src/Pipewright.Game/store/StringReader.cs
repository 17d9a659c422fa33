namespace Pipewright.Game.Store;

/// <summary>Reads length-prefixed UTF-8 strings (at least one byte each: an empty string is its prefix 00).</summary>
public sealed class StringReader : IByteReader<string>
{
    readonly ByteStreamReader _reader;

    public StringReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    /// <exception cref="EndOfStreamException">The string's prefix or text runs past the end of the data.</exception>
    /// <exception cref="FormatException">The length prefix is longer than five bytes.</exception>
    public string Read() => IsAbleToRead() ? _reader.ReadString() : string.Empty;

    public bool IsAbleToRead() => _reader.Remaining >= 1;
}
