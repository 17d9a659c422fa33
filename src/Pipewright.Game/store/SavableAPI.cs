using Pipewright.Engine;

namespace Pipewright.Game.Store;

/// <summary>
/// The game's key-value store: values of seven kinds saved, read and deleted under 16-bit ids,
/// each kind its own id space. The save file is loaded when the store is created; an autosave
/// worker rewrites it in the background whenever the store has changed.
/// </summary>
/// <remarks>
/// <para>Every save and every delete (of an absent id too) counts as a change. A get of an
/// absent id stores its default and returns it, so later gets return that first default; storing
/// it is not a change, so it reaches the file with the next write that a change triggers.</para>
/// <para>Call the store from one thread. Each change and the worker's copy of the record are
/// serialised by a lock held only while counts and array references are touched; the file write
/// itself works on the copy.</para>
/// <para>A kind holds at most 65,535 entries. Adding one more throws
/// <see cref="InvalidOperationException"/> naming the kind, and the existing entries stay as they
/// were.</para>
/// </remarks>
public sealed class SavableAPI : ISavableContainer, IDisposable
{
    readonly SavableThread _savable;
    ulong _savedTimes;
    DataSource _data;
    readonly object _gate = new();

    /// <summary>Loads the save file at <paramref name="context"/>'s path (none: an empty store) and starts the autosave worker.</summary>
    /// <param name="log">Where the worker reports misuse and failing writes.</param>
    /// <exception cref="EndOfStreamException">The file holds a string that runs past its end.</exception>
    /// <exception cref="FormatException">The file holds a string length prefix longer than five bytes.</exception>
    public SavableAPI(SavableContext context, IFileInterface file, Log? log = null)
        : this(context, file, log, pause: null)
    {
    }

    internal SavableAPI(SavableContext context, IFileInterface file, Log? log, Action? pause)
    {
        _savedTimes = 0;
        _savable = new SavableThread(context, file, this, log, pause);
        _data = new DataSource();
        _savable.ReadFile(ref _data);
        _savable.StartAutoSave();
    }

    /// <summary>Changes made since the store was created; what the autosave worker watches.</summary>
    public ulong SavedTimes => Interlocked.Read(ref _savedTimes);

    /// <summary>A consistent copy of the record: counts and array references.</summary>
    public DataSource DataSource
    {
        get { lock (_gate) return _data; }
    }

    /// <summary>The worker that loaded the file and writes it.</summary>
    internal SavableThread Worker => _savable;

    /// <summary>Stops the autosave worker without a final write. The record stays usable in memory.</summary>
    public void Dispose() => _savable.Dispose();

    /// <summary>The ids of all stored strings, in store order, as a copy.</summary>
    public ushort[] GetAllIdsOfString()
    {
        lock (_gate) return _data.StringIds.AsSpan(0, _data.CountString).ToArray();
    }

    // Raised after the change, never before: the worker reads the counter before it copies the
    // record, so a copy it takes for a counter value always holds the changes that value counts.
    void Changed() => Interlocked.Increment(ref _savedTimes);

    /// <exception cref="InvalidOperationException">The id is new and the int entries are full.</exception>
    public void SaveInt(ushort id, int value)
    {
        lock (_gate) SavableAPIUtils.Update(ref _data.CountInts, ref _data.IntIds, ref _data.Ints, id, value);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is absent and the int entries are full.</exception>
    public int GetInt(ushort id, int defaultValue)
    {
        lock (_gate) return SavableAPIUtils.GetValue(ref _data.CountInts, ref _data.IntIds, ref _data.Ints, id, defaultValue);
    }

    public void DeleteInt(ushort id)
    {
        lock (_gate) SavableAPIUtils.Delete(ref _data.IntIds, ref _data.Ints, ref _data.CountInts, id);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is new and the uint entries are full.</exception>
    public void SaveUInt(ushort id, uint value)
    {
        lock (_gate) SavableAPIUtils.Update(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts, id, value);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is absent and the uint entries are full.</exception>
    public uint GetUInt(ushort id, uint defaultValue)
    {
        lock (_gate) return SavableAPIUtils.GetValue(ref _data.CountUInts, ref _data.UIntIds, ref _data.UInts, id, defaultValue);
    }

    public void DeleteUInt(ushort id)
    {
        lock (_gate) SavableAPIUtils.Delete(ref _data.UIntIds, ref _data.UInts, ref _data.CountUInts, id);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is new and the long entries are full.</exception>
    public void SaveLong(ushort id, long value)
    {
        lock (_gate) SavableAPIUtils.Update(ref _data.CountLong, ref _data.LongIds, ref _data.Longs, id, value);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is absent and the long entries are full.</exception>
    public long GetLong(ushort id, long defaultValue)
    {
        lock (_gate) return SavableAPIUtils.GetValue(ref _data.CountLong, ref _data.LongIds, ref _data.Longs, id, defaultValue);
    }

    public void DeleteLong(ushort id)
    {
        lock (_gate) SavableAPIUtils.Delete(ref _data.LongIds, ref _data.Longs, ref _data.CountLong, id);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is new and the ulong entries are full.</exception>
    public void SaveULong(ushort id, ulong value)
    {
        lock (_gate) SavableAPIUtils.Update(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs, id, value);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is absent and the ulong entries are full.</exception>
    public ulong GetULong(ushort id, ulong defaultValue)
    {
        lock (_gate) return SavableAPIUtils.GetValue(ref _data.CountULong, ref _data.ULongIds, ref _data.ULongs, id, defaultValue);
    }

    public void DeleteULong(ushort id)
    {
        lock (_gate) SavableAPIUtils.Delete(ref _data.ULongIds, ref _data.ULongs, ref _data.CountULong, id);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is new and the float entries are full.</exception>
    public void SaveFloat(ushort id, float value)
    {
        lock (_gate) SavableAPIUtils.Update(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats, id, value);
        Changed();
    }

    /// <summary>The stored float widened to a double without change of value (a stored 0.1f reads 0.10000000149011612).</summary>
    /// <exception cref="InvalidOperationException">The id is absent and the float entries are full.</exception>
    public double GetFloat(ushort id, float defaultValue)
    {
        lock (_gate) return SavableAPIUtils.GetValue(ref _data.CountFloat, ref _data.FloatIds, ref _data.Floats, id, defaultValue);
    }

    public void DeleteFloat(ushort id)
    {
        lock (_gate) SavableAPIUtils.Delete(ref _data.FloatIds, ref _data.Floats, ref _data.CountFloat, id);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is new and the double entries are full.</exception>
    public void SaveDouble(ushort id, double value)
    {
        lock (_gate) SavableAPIUtils.Update(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles, id, value);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is absent and the double entries are full.</exception>
    public double GetDouble(ushort id, double defaultValue)
    {
        lock (_gate) return SavableAPIUtils.GetValue(ref _data.CountDouble, ref _data.DoubleIds, ref _data.Doubles, id, defaultValue);
    }

    public void DeleteDouble(ushort id)
    {
        lock (_gate) SavableAPIUtils.Delete(ref _data.DoubleIds, ref _data.Doubles, ref _data.CountDouble, id);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is new and the string entries are full.</exception>
    public void SaveString(ushort id, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        lock (_gate) SavableAPIUtils.Update(ref _data.CountString, ref _data.StringIds, ref _data.Strings, id, value);
        Changed();
    }

    /// <exception cref="InvalidOperationException">The id is absent and the string entries are full.</exception>
    public string GetString(ushort id, string defaultValue)
    {
        ArgumentNullException.ThrowIfNull(defaultValue);
        lock (_gate) return SavableAPIUtils.GetValue(ref _data.CountString, ref _data.StringIds, ref _data.Strings, id, defaultValue);
    }

    public void DeleteString(ushort id)
    {
        lock (_gate) SavableAPIUtils.Delete(ref _data.StringIds, ref _data.Strings, ref _data.CountString, id);
        Changed();
    }
}
