using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using System.Text;

namespace Pipewright.Game.Store;

/// <summary>
/// The save file's layout. There is no header: seven sections back to back (int, uint, long,
/// ulong, float, double, string), each its 16-bit entry count, then its values, then its 16-bit
/// ids, all little-endian; strings are their UTF-8 byte length as a 7-bit variable-length integer
/// followed by the bytes. Zero bytes pad the file to the smallest of 256, 512, 1024, ... bytes that
/// holds the sections; readers ignore everything after the last section.
/// </summary>
public static class SaveFileCodec
{
    /// <summary>The smallest file length.</summary>
    public const int MinFileLength = 256;

    /// <summary>The largest file length: 256 × 2^k bytes stops at 1 GiB, the last such length an array holds.</summary>
    public const int MaxFileLength = 1 << 30;

    /// <summary>
    /// Loads a record from a save file's bytes. A file cut short reads its missing counts, values
    /// and ids as zero (empty strings).
    /// </summary>
    /// <exception cref="EndOfStreamException">A string runs past the end of the data.</exception>
    /// <exception cref="FormatException">A string's length prefix is longer than five bytes.</exception>
    public static DataSource Read(byte[] bytes)
    {
        var stream = new ByteStreamReader(bytes);
        var ids = new UShortReader(stream);
        var data = new DataSource();

        data.CountInts = ids.Read();
        data.Ints = SavableAPIUtils.Create(data.CountInts, new IntReader(stream));
        data.IntIds = SavableAPIUtils.Create(data.CountInts, ids);

        data.CountUInts = ids.Read();
        data.UInts = SavableAPIUtils.Create(data.CountUInts, new UIntReader(stream));
        data.UIntIds = SavableAPIUtils.Create(data.CountUInts, ids);

        data.CountLong = ids.Read();
        data.Longs = SavableAPIUtils.Create(data.CountLong, new LongReader(stream));
        data.LongIds = SavableAPIUtils.Create(data.CountLong, ids);

        data.CountULong = ids.Read();
        data.ULongs = SavableAPIUtils.Create(data.CountULong, new ULongReader(stream));
        data.ULongIds = SavableAPIUtils.Create(data.CountULong, ids);

        data.CountFloat = ids.Read();
        data.Floats = SavableAPIUtils.Create(data.CountFloat, new FloatReader(stream));
        data.FloatIds = SavableAPIUtils.Create(data.CountFloat, ids);

        data.CountDouble = ids.Read();
        data.Doubles = SavableAPIUtils.Create(data.CountDouble, new DoubleReader(stream));
        data.DoubleIds = SavableAPIUtils.Create(data.CountDouble, ids);

        data.CountString = ids.Read();
        data.Strings = SavableAPIUtils.Create(data.CountString, new StringReader(stream));
        data.StringIds = SavableAPIUtils.Create(data.CountString, ids);

        return data;
    }

    /// <summary>The whole save file for <paramref name="data"/>, padded with zero bytes.</summary>
    /// <exception cref="InvalidOperationException">The content is larger than the biggest possible file.</exception>
    public static byte[] Write(in DataSource data)
    {
        byte[]? buffer = null;
        return Write(data, ref buffer);
    }

    /// <summary>
    /// Writes the save file into <paramref name="buffer"/> when it has exactly the file's length
    /// (a steady store keeps its power-of-two length from write to write), otherwise into a new
    /// array that is then left in <paramref name="buffer"/>. Returns the file.
    /// </summary>
    /// <exception cref="InvalidOperationException">The content is larger than the biggest possible file.</exception>
    public static byte[] Write(in DataSource data, ref byte[]? buffer)
    {
        // Growing by doubling from 256 bytes ends exactly at the file's length, so the buffer is the file.
        byte[] file = buffer is { Length: >= MinFileLength } ? buffer : new byte[MinFileLength];
        int position = 0;
        WriteSection(ref file, ref position, data.CountInts, data.IntIds, data.Ints);
        WriteSection(ref file, ref position, data.CountUInts, data.UIntIds, data.UInts);
        WriteSection(ref file, ref position, data.CountLong, data.LongIds, data.Longs);
        WriteSection(ref file, ref position, data.CountULong, data.ULongIds, data.ULongs);
        WriteSection(ref file, ref position, data.CountFloat, data.FloatIds, data.Floats);
        WriteSection(ref file, ref position, data.CountDouble, data.DoubleIds, data.Doubles);

        int stringCount = data.CountString;
        string[] strings = data.Strings;
        Reserve(ref file, position, sizeof(ushort));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(position), data.CountString);
        position += sizeof(ushort);
        WriteStrings(ref file, ref position, strings, stringCount);
        WriteValues(ref file, ref position, data.StringIds.AsSpan(0, stringCount));

        long fileLength = FileLength(position);
        if (file.Length != fileLength)
        {
            // A reused buffer from a bigger store: the file must still be the smallest length.
            var smaller = new byte[fileLength];
            file.AsSpan(0, position).CopyTo(smaller);
            file = smaller;
        }
        file.AsSpan(position).Clear();
        buffer = file;
        return file;
    }

    /// <summary>The smallest of 256 × 2^k bytes that holds <paramref name="contentLength"/> bytes.</summary>
    public static long FileLength(long contentLength)
    {
        long length = MinFileLength;
        while (length < contentLength) length *= 2;
        return length;
    }

    static void WriteSection<T>(ref byte[] file, ref int position, ushort count, ushort[] ids, T[] values) where T : unmanaged
    {
        Reserve(ref file, position, sizeof(ushort));
        BinaryPrimitives.WriteUInt16LittleEndian(file.AsSpan(position), count);
        position += sizeof(ushort);
        WriteValues(ref file, ref position, values.AsSpan(0, count));
        WriteValues(ref file, ref position, ids.AsSpan(0, count));
    }

    // Numbers are laid out as on a little-endian machine, so there they are one block copy.
    static void WriteValues<T>(ref byte[] file, ref int position, ReadOnlySpan<T> values) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values);
        Reserve(ref file, position, bytes.Length);
        var target = file.AsSpan(position, bytes.Length);
        bytes.CopyTo(target);
        int width = Unsafe.SizeOf<T>();
        if (!BitConverter.IsLittleEndian && width > 1)
            for (int i = 0; i < target.Length; i += width)
                target.Slice(i, width).Reverse();
        position += bytes.Length;
    }

    /// <summary>Doubles <paramref name="file"/> until <paramref name="count"/> more bytes fit after <paramref name="position"/>.</summary>
    static void Reserve(ref byte[] file, int position, int count)
    {
        long needed = (long)position + count;
        if (needed <= file.Length) return;
        long length = file.Length;
        while (length < needed) length *= 2;
        if (length > Array.MaxLength)
            throw new InvalidOperationException($"The save data needs more than {Array.MaxLength:N0} bytes, more than a save file can hold.");
        var grown = GC.AllocateUninitializedArray<byte>((int)length);
        file.AsSpan(0, position).CopyTo(grown);
        file = grown;
    }

    /// <summary>
    /// Writes each string as its length prefix and UTF-8 bytes. Save data is mostly short ASCII, whose
    /// UTF-8 bytes are its characters narrowed and whose prefix is one byte, so that case is copied
    /// straight into the file with vector loads and stores, no encoder and no per-string bounds
    /// checks; anything else takes the general encoder.
    /// </summary>
    static void WriteStrings(ref byte[] file, ref int position, string[] strings, int count)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThan(count, strings.Length, nameof(count));
        ref string first = ref MemoryMarshal.GetArrayDataReference(strings);
        ref byte start = ref MemoryMarshal.GetArrayDataReference(file);
        int capacity = file.Length;
        int at = position;
        for (int i = 0; i < count; i++)
        {
            string text = Unsafe.Add(ref first, i);
            if (text is null) throw new ArgumentNullException("data", $"String {i} of the record is null.");
            int n = text.Length;
            if (n < 0x80 && at + 1 + n <= capacity)
            {
                ref ushort source = ref Unsafe.As<char, ushort>(ref Unsafe.AsRef(in text.GetPinnableReference()));
                ref byte target = ref Unsafe.Add(ref start, at);
                if (TryNarrowAscii(ref source, ref Unsafe.Add(ref target, 1), n))
                {
                    target = (byte)n;
                    at += 1 + n;
                    continue;
                }
            }
            position = at;
            int length = Encoding.UTF8.GetByteCount(text);
            Reserve(ref file, position, LengthPrefixSize((uint)length) + length);
            position += WriteLengthPrefix(file.AsSpan(position), (uint)length);
            position += Encoding.UTF8.GetBytes(text, file.AsSpan(position));
            at = position;
            start = ref MemoryMarshal.GetArrayDataReference(file);
            capacity = file.Length;
        }
        position = at;
    }

    /// <summary>
    /// Narrows <paramref name="n"/> UTF-16 units to bytes at <paramref name="destination"/> when all are
    /// ASCII; false (the bytes partly written) otherwise. Lengths that are not a multiple of the vector
    /// width finish with one vector overlapping the previous, so no unit is read or written past the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool TryNarrowAscii(ref ushort source, ref byte destination, int n)
    {
        var nonAscii = Vector128.Create((ushort)0xFF80);
        if (n >= 16)
        {
            int i = 0;
            while (true)
            {
                var low = Vector128.LoadUnsafe(ref source, (nuint)i);
                var high = Vector128.LoadUnsafe(ref source, (nuint)(i + 8));
                if (((low | high) & nonAscii) != Vector128<ushort>.Zero) return false;
                Vector128.Narrow(low, high).StoreUnsafe(ref destination, (nuint)i);
                if (i + 16 == n) return true;
                i = Math.Min(i + 16, n - 16);
            }
        }
        if (n >= 8)
        {
            var head = Vector128.LoadUnsafe(ref source);
            var tail = Vector128.LoadUnsafe(ref source, (nuint)(n - 8));
            if (((head | tail) & nonAscii) != Vector128<ushort>.Zero) return false;
            var bytes = Vector128.Narrow(head, tail).AsUInt64();
            Unsafe.WriteUnaligned(ref destination, bytes.GetElement(0));
            Unsafe.WriteUnaligned(ref Unsafe.Add(ref destination, n - 8), bytes.GetElement(1));
            return true;
        }
        for (int i = 0; i < n; i++)
        {
            ushort c = Unsafe.Add(ref source, i);
            if (c >= 0x80) return false;
            Unsafe.Add(ref destination, i) = (byte)c;
        }
        return true;
    }

    static int LengthPrefixSize(uint length)
    {
        int size = 1;
        while (length >= 0x80) { length >>= 7; size++; }
        return size;
    }

    static int WriteLengthPrefix(Span<byte> span, uint length)
    {
        int i = 0;
        while (length >= 0x80)
        {
            span[i++] = (byte)(length | 0x80);
            length >>= 7;
        }
        span[i++] = (byte)length;
        return i;
    }
}
