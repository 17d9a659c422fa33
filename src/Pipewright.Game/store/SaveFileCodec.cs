using System.Buffers;
using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
        int stringCount = data.CountString;
        int[] stringLengths = ArrayPool<int>.Shared.Rent(stringCount);
        try
        {
            long size = 7 * sizeof(ushort)
                + data.CountInts * (long)(sizeof(int) + sizeof(ushort))
                + data.CountUInts * (long)(sizeof(uint) + sizeof(ushort))
                + data.CountLong * (long)(sizeof(long) + sizeof(ushort))
                + data.CountULong * (long)(sizeof(ulong) + sizeof(ushort))
                + data.CountFloat * (long)(sizeof(float) + sizeof(ushort))
                + data.CountDouble * (long)(sizeof(double) + sizeof(ushort))
                + stringCount * (long)sizeof(ushort);
            for (int i = 0; i < stringCount; i++)
            {
                int length = Encoding.UTF8.GetByteCount(data.Strings[i]);
                stringLengths[i] = length;
                size += LengthPrefixSize((uint)length) + length;
            }

            long fileLength = FileLength(size);
            if (fileLength > Array.MaxLength)
                throw new InvalidOperationException($"The save data needs {size:N0} bytes, more than a save file can hold.");

            byte[] file = GC.AllocateUninitializedArray<byte>((int)fileLength);
            var span = file.AsSpan();
            int position = 0;
            WriteSection(span, ref position, data.CountInts, data.IntIds, data.Ints);
            WriteSection(span, ref position, data.CountUInts, data.UIntIds, data.UInts);
            WriteSection(span, ref position, data.CountLong, data.LongIds, data.Longs);
            WriteSection(span, ref position, data.CountULong, data.ULongIds, data.ULongs);
            WriteSection(span, ref position, data.CountFloat, data.FloatIds, data.Floats);
            WriteSection(span, ref position, data.CountDouble, data.DoubleIds, data.Doubles);

            BinaryPrimitives.WriteUInt16LittleEndian(span[position..], data.CountString);
            position += sizeof(ushort);
            for (int i = 0; i < stringCount; i++)
            {
                position += WriteLengthPrefix(span[position..], (uint)stringLengths[i]);
                position += Encoding.UTF8.GetBytes(data.Strings[i], span[position..]);
            }
            WriteValues(span, ref position, data.StringIds.AsSpan(0, stringCount));

            span[position..].Clear();
            return file;
        }
        finally
        {
            ArrayPool<int>.Shared.Return(stringLengths);
        }
    }

    /// <summary>The smallest of 256 × 2^k bytes that holds <paramref name="contentLength"/> bytes.</summary>
    public static long FileLength(long contentLength)
    {
        long length = MinFileLength;
        while (length < contentLength) length *= 2;
        return length;
    }

    static void WriteSection<T>(Span<byte> span, ref int position, ushort count, ushort[] ids, T[] values) where T : unmanaged
    {
        BinaryPrimitives.WriteUInt16LittleEndian(span[position..], count);
        position += sizeof(ushort);
        WriteValues(span, ref position, values.AsSpan(0, count));
        WriteValues(span, ref position, ids.AsSpan(0, count));
    }

    // Numbers are laid out as on a little-endian machine, so there they are one block copy.
    static void WriteValues<T>(Span<byte> span, ref int position, ReadOnlySpan<T> values) where T : unmanaged
    {
        var bytes = MemoryMarshal.AsBytes(values);
        var target = span.Slice(position, bytes.Length);
        bytes.CopyTo(target);
        int width = Unsafe.SizeOf<T>();
        if (!BitConverter.IsLittleEndian && width > 1)
            for (int i = 0; i < target.Length; i += width)
                target.Slice(i, width).Reverse();
        position += bytes.Length;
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
