/*
 * Takes doubles off a supplied ByteStreamReader, checking the remaining length before each read.
 */
namespace Pipewright.Game.Store;

/// <summary>Reads double values of 8 bytes each.</summary>
public sealed class DoubleReader : IByteReader<double>
{
    readonly ByteStreamReader _reader;

    public DoubleReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    /// <summary>
    /// With 7 bytes left this gives 0 and consumes none.
    /// </summary>
    public double Read() => IsAbleToRead() ? _reader.ReadDouble() : 0d;

    public bool IsAbleToRead() => _reader.Remaining >= 8;
}
