namespace Pipewright.Game.Store;

/// <summary>What the autosave worker reads from a store. Both members are safe to read from the worker's thread.</summary>
public interface ISavableContainer
{
    /// <summary>Changes made to the store since it was created; starts at 0 and only grows.</summary>
    ulong SavedTimes { get; }

    /// <summary>A consistent copy of the store's current record (counts and array references).</summary>
    DataSource DataSource { get; }
}
