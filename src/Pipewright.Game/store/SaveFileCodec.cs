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
        for (int i = 0; i < stringCount; i++)
        {
            string text = strings[i];
            ArgumentNullException.ThrowIfNull(text, nameof(data));
            // UTF-8 needs at most three bytes per UTF-16 unit; below 128 bytes the prefix is one byte.
            long most = 3L * text.Length;
            if (most < 0x80)
            {
                Reserve(ref file, position, 1 + (int)most);
                var target = file.AsSpan(position + 1);
                int written = TryWriteAscii(text, target) ? text.Length : Encoding.UTF8.GetBytes(text, target);
                file[position] = (byte)written;
                position += 1 + written;
            }
            else
            {
                int length = Encoding.UTF8.GetByteCount(text);
                Reserve(ref file, position, LengthPrefixSize((uint)length) + length);
                position += WriteLengthPrefix(file.AsSpan(position), (uint)length);
                position += Encoding.UTF8.GetBytes(text, file.AsSpan(position));
            }
        }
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
    /// Writes <paramref name="text"/> as its ASCII bytes, which are its UTF-8 bytes, when every
    /// character is ASCII; false (with <paramref name="target"/> partly written) otherwise. Save
    /// data is mostly short ASCII, and this is several times faster than the general encoder there.
    /// </summary>
    static bool TryWriteAscii(string text, Span<byte> target)
    {
        if (target.Length < text.Length) return false;
        ref ushort source = ref Unsafe.As<char, ushort>(ref MemoryMarshal.GetReference(text.AsSpan()));
        ref byte destination = ref MemoryMarshal.GetReference(target);
        var nonAscii = Vector128.Create((ushort)0xFF80);
        int i = 0;
        for (; i + 16 <= text.Length; i += 16)
        {
            var low = Vector128.LoadUnsafe(ref source, (nuint)i);
            var high = Vector128.LoadUnsafe(ref source, (nuint)(i + 8));
            if (((low | high) & nonAscii) != Vector128<ushort>.Zero) return false;
            Vector128.Narrow(low, high).StoreUnsafe(ref destination, (nuint)i);
        }
        for (; i < text.Length; i++)
        {
            char c = text[i];
            if (c >= 0x80) return false;
            target[i] = (byte)c;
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
