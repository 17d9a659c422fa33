namespace Pipewright.Game.Store;

/// <summary>
/// The operations on one kind's paired id and value arrays. Ids are compared, values never.
/// Adding or removing an entry builds new arrays and swaps the references, so a copy of the
/// record taken earlier stays consistent; overwriting a value writes in place and allocates nothing.
/// </summary>
public static class SavableAPIUtils
{
    /// <summary>The most entries one kind holds: its count is 16 bits wide in memory and in the file.</summary>
    public const int MaxEntries = ushort.MaxValue;

    /// <summary>Overwrites the value of the first entry with <paramref name="id"/>, or appends a new entry.</summary>
    /// <exception cref="InvalidOperationException">The kind already holds <see cref="MaxEntries"/> entries; they are left intact.</exception>
    public static void Update<T>(ref ushort count, ref ushort[] ids, ref T[] values, ushort id, T value)
    {
        for (int i = 0; i < count; i++)
        {
            if (ids[i] == id)
            {
                values[i] = value;
                return;
            }
        }

        if (count >= MaxEntries)
            throw new InvalidOperationException(
                $"The store's {KindName<T>()} entries are full ({MaxEntries:N0}); id {id} cannot be added. Delete an entry of that kind first.");

        var newIds = new ushort[count + 1];
        var newValues = new T[count + 1];
        Array.Copy(ids, newIds, count);
        Array.Copy(values, newValues, count);
        newIds[count] = id;
        newValues[count] = value;
        ids = newIds;
        values = newValues;
        count++;
    }

    /// <summary>Removes the last entry with <paramref name="id"/>; changes nothing when there is none.</summary>
    public static void Delete<T>(ref ushort[] ids, ref T[] values, ref ushort count, ushort id)
    {
        int found = -1;
        for (int i = 0; i < ids.Length; i++)
            if (ids[i] == id) found = i;
        if (found < 0) return;

        int length = ids.Length;
        var newIds = new ushort[length - 1];
        var newValues = new T[length - 1];
        Array.Copy(ids, 0, newIds, 0, found);
        Array.Copy(values, 0, newValues, 0, found);
        Array.Copy(ids, found + 1, newIds, found, length - found - 1);
        Array.Copy(values, found + 1, newValues, found, length - found - 1);
        ids = newIds;
        values = newValues;
        count = (ushort)(length - 1);
    }

    /// <summary>
    /// The value of the first entry with <paramref name="id"/>. When there is none the default is
    /// stored under the id and returned, so later reads return this first default.
    /// </summary>
    /// <exception cref="InvalidOperationException">The id is absent and the kind is full.</exception>
    public static T GetValue<T>(ref ushort count, ref ushort[] ids, ref T[] values, ushort id, T defaultValue)
    {
        for (int i = 0; i < ids.Length; i++)
            if (ids[i] == id) return values[i];
        Update(ref count, ref ids, ref values, id, defaultValue);
        return defaultValue;
    }

    /// <summary>A new array of <paramref name="count"/> successive values of <paramref name="reader"/>.</summary>
    public static T[] Create<T>(ushort count, IByteReader<T> reader)
    {
        ArgumentNullException.ThrowIfNull(reader);
        var array = new T[count];
        for (int i = 0; i < array.Length; i++)
            array[i] = reader.Read();
        return array;
    }

    static string KindName<T>() =>
        typeof(T) == typeof(int) ? "int" :
        typeof(T) == typeof(uint) ? "uint" :
        typeof(T) == typeof(long) ? "long" :
        typeof(T) == typeof(ulong) ? "ulong" :
        typeof(T) == typeof(float) ? "float" :
        typeof(T) == typeof(double) ? "double" :
        typeof(T) == typeof(string) ? "string" :
        typeof(T).Name;
}
