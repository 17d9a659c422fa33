/*
 * Takes floats off a supplied ByteStreamReader, giving zero once the data runs short.
 */
namespace Pipewright.Game.Store;

/// <summary>Reads float values of 4 bytes each.</summary>
public sealed class FloatReader : IByteReader<float>
{
    readonly ByteStreamReader _reader;

    public FloatReader(ByteStreamReader reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        _reader = reader;
    }

    /// <summary>
    /// A 0 may be a stored value; only IsAbleToRead, asked beforehand, tells.
    /// </summary>
    public float Read() => IsAbleToRead() ? _reader.ReadSingle() : 0f;

    public bool IsAbleToRead() => _reader.Remaining >= 4;
}
