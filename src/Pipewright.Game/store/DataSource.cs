namespace Pipewright.Game.Store;

/// <summary>
/// The whole stored content: for each of the seven kinds a count, an id array and a value array,
/// entry i being the pair (ids[i], values[i]) in the order entries were added. Each kind is its
/// own id space.
/// </summary>
/// <remarks>
/// Copying the record copies the counts and the array references only. Adding and removing
/// entries builds new arrays and swaps the references in, so an earlier copy keeps arrays that
/// match its counts; that is what lets the autosave worker write a copy without holding a lock.
/// Only overwriting an existing id's value writes into an array in place.
/// </remarks>
public struct DataSource
{
    public ushort CountInts;
    public ushort CountUInts;
    public ushort CountLong;
    public ushort CountULong;
    public ushort CountFloat;
    public ushort CountDouble;
    public ushort CountString;
    public ushort[] IntIds;
    public int[] Ints;
    public ushort[] UIntIds;
    public uint[] UInts;
    public ushort[] LongIds;
    public long[] Longs;
    public ushort[] ULongIds;
    public ulong[] ULongs;
    public ushort[] FloatIds;
    public float[] Floats;
    public ushort[] DoubleIds;
    public double[] Doubles;
    public ushort[] StringIds;
    public string[] Strings;

    /// <summary>An empty record: every count 0, every array empty.</summary>
    public DataSource()
    {
        IntIds = []; Ints = [];
        UIntIds = []; UInts = [];
        LongIds = []; Longs = [];
        ULongIds = []; ULongs = [];
        FloatIds = []; Floats = [];
        DoubleIds = []; Doubles = [];
        StringIds = []; Strings = [];
    }
}
