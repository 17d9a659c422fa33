namespace Pipewright.Game.Store;

/// <summary>Reads successive values of one kind from a save file's bytes.</summary>
public interface IByteReader<T>
{
    /// <summary>
    /// The next value, moving past it, when <see cref="IsAbleToRead"/> is true; otherwise the
    /// kind's zero (0, 0.0 or the empty string) without moving.
    /// </summary>
    T Read();

    /// <summary>Whether at least one value's width remains before the end of the data.</summary>
    bool IsAbleToRead();
}
