/*
 * Pins down the byte layout SaveFileCodec gives a DataSource, and how its reader copes with short
 * or damaged input. A file holds seven sections in the order int, uint, long, ulong, float,
 * double, string; each is a two-byte little-endian count, then the values, then their two-byte
 * ids, and zeros pad the rest. The tests fill records through SavableAPIUtils.Update, directly or
 * by way of the small helpers, then compare the written bytes with hand-worked ones or load them
 * back. An expected byte that has to change here means that saves already on disk would be read
 * differently.
 */
using System.Text;
using Pipewright.Game.Store;

namespace Pipewright.Game.Tests.Store;

public class SaveFileFormatTests
{
    /// <summary>
    /// Builds a record with int entries only, so the other six sections are written as bare zero
    /// counts. The count and both arrays go to Update by ref, which lets it replace the arrays as
    /// the record grows.
    /// </summary>
    static DataSource WithInts(params (ushort Id, int Value)[] entries)
    {
        var data = new DataSource();
        foreach (var (id, value) in entries)
            SavableAPIUtils.Update(ref data.CountInts, ref data.IntIds, ref data.Ints, id, value);
        return data;
    }

    /// <summary>
    /// String counterpart of WithInts. Strings are the last section, so its count sits at offset
    /// 12, its first prefix at offset 14, and only padding follows its ids.
    /// </summary>
    static DataSource WithStrings(params (ushort Id, string Value)[] entries)
    {
        var data = new DataSource();
        foreach (var (id, value) in entries)
            SavableAPIUtils.Update(ref data.CountString, ref data.StringIds, ref data.Strings, id, value);
        return data;
    }

    [Fact]
    public void One_int_is_its_section_then_twelve_zero_counts_then_padding()
    {
        byte[] file = SaveFileCodec.Write(WithInts((5, 7)));

        Assert.Equal(256, file.Length);
        // Count 1, value 7, id 5, all little-endian: 2 + 4 + 2 = 8 bytes. The value comes before
        // the id, although the tuple (5, 7) names the id first.
        Assert.Equal(new byte[] { 0x01, 0x00, 0x07, 0x00, 0x00, 0x00, 0x05, 0x00 }, file[..8]);
        // The next 12 bytes are the two-byte counts of the six empty sections, so the content ends
        // at byte 20 and the remaining 236 bytes are padding.
        Assert.All(file[8..], b => Assert.Equal(0, b));
    }

    [Fact]
    public void Empty_record_is_256_zero_bytes()
    {
        // Seven zero counts take 14 bytes and the padding is zero too, so an empty record cannot
        // be told from a blank block of the smallest file size.
        byte[] file = SaveFileCodec.Write(new DataSource());
        Assert.Equal(new byte[256], file);
    }

    [Theory]
    // 7 counts (14) + one id (2) + a two-byte prefix + the text.
    [InlineData(238, 256)]
    [InlineData(239, 512)]
    public void File_length_is_the_smallest_power_of_two_times_256_that_holds_the_sections(int textLength, int fileLength)
    {
        byte[] file = SaveFileCodec.Write(WithStrings((1, new string('a', textLength))));
        Assert.Equal(fileLength, file.Length);
        // Reading back shows that the full text was kept on both sides of the size step, not cut
        // to fit the smaller file.
        Assert.Equal(textLength, SaveFileCodec.Read(file).Strings[0].Length);
    }

    [Fact]
    public void A_reused_buffer_gives_the_same_bytes_as_a_fresh_write()
    {
        byte[]? buffer = null;
        // The content is 14 + 2 + 2 + 600 = 618 bytes, which pads to 1024. The shorter text below
        // needs 518 and pads to 1024 as well, so the same array can serve both.
        var first = SaveFileCodec.Write(WithStrings((1, new string('a', 600))), ref buffer);
        var shorter = WithStrings((1, new string('b', 500)));
        var second = SaveFileCodec.Write(shorter, ref buffer);
        Assert.Same(first, second); // same 1024-byte length: written in place
        // The second text is 100 bytes shorter, so the end of the first one would still lie in the
        // shared array if the writer did not zero the rest. Comparing with a fresh write catches
        // such leftovers.
        Assert.Equal(SaveFileCodec.Write(shorter), second);

        // This record needs only 20 bytes, so its file is 256 long. The 1024-byte buffer cannot be
        // returned for it, because the array's length is the file's length.
        var third = SaveFileCodec.Write(WithInts((5, 7)), ref buffer);
        Assert.Equal(SaveFileCodec.Write(WithInts((5, 7))), third);
        Assert.Equal(256, third.Length);
    }

    [Theory]
    [InlineData("", new byte[] { 0x00 })]
    [InlineData("é", new byte[] { 0x02, 0xC3, 0xA9 })]
    public void Strings_are_prefixed_with_their_utf_8_byte_count(string text, byte[] encoded)
    {
        byte[] file = SaveFileCodec.Write(WithStrings((9, text)));
        int section = 12; // six empty sections of two bytes each
        Assert.Equal(new byte[] { 0x01, 0x00 }, file[section..(section + 2)]);
        Assert.Equal(encoded, file[(section + 2)..(section + 2 + encoded.Length)]);
        // The id follows the text at once, with no terminator between them, so its offset depends
        // on the encoded length: 12 + 2 + 3 = 17 for "é".
        Assert.Equal(new byte[] { 0x09, 0x00 }, file[(section + 2 + encoded.Length)..(section + 4 + encoded.Length)]);
    }

    [Fact]
    public void Every_string_length_and_place_of_a_non_ascii_character_gives_its_prefix_and_utf_8_bytes()
    {
        // Lengths around each width the writer copies in one go, ASCII and with one non-ASCII character
        // (two or three UTF-8 bytes, a surrogate pair, a lone surrogate) at the start, middle or end.
        var texts = new List<string>();
        // Length 0 gives one text and each of the other 19 lengths gives 1 + 3 * 5 = 16, so there
        // are 305 texts. That is above 255, which makes the high byte of the string count and of
        // the later ids matter too.
        foreach (int n in new[] { 0, 1, 2, 7, 8, 9, 15, 16, 17, 23, 31, 32, 33, 42, 43, 100, 127, 128, 129, 300 })
        {
            // Cycles through the 90 characters from '!' to 'z', so a block copied to the wrong
            // place shows up as a mismatch, which a run of one repeated letter would hide.
            var ascii = string.Concat(Enumerable.Range(0, n).Select(i => (char)('!' + i % 90)));
            texts.Add(ascii);
            if (n == 0) continue;
            // For short texts these places coincide (all three are 0 when n is 1). The repeated
            // texts do no harm, since each entry gets its own id.
            foreach (int at in new[] { 0, n / 2, n - 1 })
                foreach (var odd in new[] { "é", "€", "😀", "\uD800", "\u007F" })
                    texts.Add(ascii[..at] + odd + ascii[(at + 1)..]);
        }
        var data = new DataSource();
        for (int i = 0; i < texts.Count; i++)
            SavableAPIUtils.Update(ref data.CountString, ref data.StringIds, ref data.Strings, (ushort)i, texts[i]);

        // The expected file is built independently of the codec: six empty sections, then the
        // string count, low byte first. 305 is 0x0131 and gives 31 01.
        var expected = new List<byte>(new byte[12]) { (byte)texts.Count, (byte)(texts.Count >> 8) };
        foreach (var text in texts)
        {
            var bytes = Encoding.UTF8.GetBytes(text);
            // Writes the prefix seven bits at a time, lowest first, with the top bit set while
            // more follows. A length of 300 gives AC 02: the low seven bits are 0x2C, plus 0x80,
            // then 300 >> 7 = 2. A length of 0 still gives one byte.
            for (uint length = (uint)bytes.Length; ; length >>= 7)
            {
                if (length < 0x80) { expected.Add((byte)length); break; }
                expected.Add((byte)(length | 0x80));
            }
            expected.AddRange(bytes);
        }
        // The ids stand together after the last text, not beside their own strings.
        for (int i = 0; i < texts.Count; i++) { expected.Add((byte)i); expected.Add((byte)(i >> 8)); }

        byte[] file = SaveFileCodec.Write(data);
        Assert.Equal(SaveFileCodec.FileLength(expected.Count), file.Length);
        Assert.Equal(expected.ToArray(), file[..expected.Count]);
        Assert.All(file[expected.Count..], b => Assert.Equal(0, b));
        // A buffer that already has the right length takes the writer down its reuse path, which
        // must give the same bytes as the allocating one for all these texts.
        byte[]? reused = new byte[file.Length];
        Assert.Equal(file, SaveFileCodec.Write(data, ref reused));
    }

    [Fact]
    public void A_200_byte_string_has_the_two_byte_prefix_C8_01()
    {
        byte[] file = SaveFileCodec.Write(WithStrings((1, new string('x', 200))));
        // Offset 14 is 12 bytes of empty sections plus the string count. 200 splits into 72 and 1
        // by sevens of bits: 72 + 0x80 is C8, and the 1 follows.
        Assert.Equal(0xC8, file[14]);
        Assert.Equal(0x01, file[15]);
        Assert.Equal((byte)'x', file[16]);
    }

    [Fact]
    public void Every_kind_survives_a_write_and_a_load()
    {
        var data = new DataSource();
        SavableAPIUtils.Update(ref data.CountInts, ref data.IntIds, ref data.Ints, 1, int.MinValue);
        SavableAPIUtils.Update(ref data.CountInts, ref data.IntIds, ref data.Ints, 2, -1);
        SavableAPIUtils.Update(ref data.CountUInts, ref data.UIntIds, ref data.UInts, 3, uint.MaxValue);
        // Id 3 is already used by a uint. Ids are kept per kind, so the two must not disturb each
        // other; 0 and 65535 below cover both ends of the id range.
        SavableAPIUtils.Update(ref data.CountLong, ref data.LongIds, ref data.Longs, 3, long.MinValue);
        SavableAPIUtils.Update(ref data.CountLong, ref data.LongIds, ref data.Longs, 65535, -42L);
        SavableAPIUtils.Update(ref data.CountULong, ref data.ULongIds, ref data.ULongs, 0, ulong.MaxValue);
        SavableAPIUtils.Update(ref data.CountFloat, ref data.FloatIds, ref data.Floats, 4, -0f);
        SavableAPIUtils.Update(ref data.CountFloat, ref data.FloatIds, ref data.Floats, 5, float.Epsilon);
        SavableAPIUtils.Update(ref data.CountDouble, ref data.DoubleIds, ref data.Doubles, 6, -0d);
        SavableAPIUtils.Update(ref data.CountDouble, ref data.DoubleIds, ref data.Doubles, 7, Math.PI);
        SavableAPIUtils.Update(ref data.CountString, ref data.StringIds, ref data.Strings, 8, "");
        SavableAPIUtils.Update(ref data.CountString, ref data.StringIds, ref data.Strings, 9, "Rohrmeister – 配管工 🚰");

        DataSource loaded = SaveFileCodec.Read(SaveFileCodec.Write(data));

        Assert.Equal(data.IntIds, loaded.IntIds);
        Assert.Equal(data.Ints, loaded.Ints);
        Assert.Equal(data.UIntIds, loaded.UIntIds);
        Assert.Equal(data.UInts, loaded.UInts);
        Assert.Equal(data.LongIds, loaded.LongIds);
        Assert.Equal(data.Longs, loaded.Longs);
        Assert.Equal(data.ULongIds, loaded.ULongIds);
        Assert.Equal(data.ULongs, loaded.ULongs);
        Assert.Equal(data.FloatIds, loaded.FloatIds);
        // Compared as bits because -0f == 0f, so a lost sign would pass an ordinary comparison.
        Assert.Equal(data.Floats.Select(BitConverter.SingleToInt32Bits), loaded.Floats.Select(BitConverter.SingleToInt32Bits));
        Assert.Equal(data.DoubleIds, loaded.DoubleIds);
        Assert.Equal(data.Doubles.Select(BitConverter.DoubleToInt64Bits), loaded.Doubles.Select(BitConverter.DoubleToInt64Bits));
        Assert.Equal(data.StringIds, loaded.StringIds);
        Assert.Equal(data.Strings, loaded.Strings);
        // The counts are separate fields from the arrays, so equal arrays alone would not show
        // that the reader set them.
        Assert.Equal((2, 1, 2, 1, 2, 2, 2),
            (loaded.CountInts, loaded.CountUInts, loaded.CountLong, loaded.CountULong, loaded.CountFloat, loaded.CountDouble, loaded.CountString));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(256)]
    public void No_bytes_or_only_zero_bytes_load_as_an_empty_record(int length)
    {
        // With no bytes at all even the counts are missing, and they read as zero instead of
        // failing the load.
        DataSource data = SaveFileCodec.Read(new byte[length]);
        AssertCounts(data, 0, 0, 0, 0, 0, 0, 0);
        Assert.Empty(data.IntIds);
        Assert.Empty(data.Strings);
    }

    [Fact]
    public void A_file_ending_right_after_the_last_id_loads_completely()
    {
        var data = WithStrings((1, "a"), (700, "bc"));
        byte[] file = SaveFileCodec.Write(data);
        // 14 bytes of counts, "a" and "bc" with one-byte prefixes, and two ids make 23 bytes.
        // Cutting there removes the padding, so the reader must not depend on it or on the usual
        // file lengths.
        int contentLength = 14 + (1 + 1) + (1 + 2) + 2 * 2;

        DataSource loaded = SaveFileCodec.Read(file[..contentLength]);

        Assert.Equal(new ushort[] { 1, 700 }, loaded.StringIds);
        Assert.Equal(new[] { "a", "bc" }, loaded.Strings);
    }

    [Fact]
    public void A_file_cut_inside_the_long_section_reads_the_missing_longs_and_ids_as_zero_and_later_kinds_empty()
    {
        var data = new DataSource();
        SavableAPIUtils.Update(ref data.CountInts, ref data.IntIds, ref data.Ints, 1, 11);
        SavableAPIUtils.Update(ref data.CountLong, ref data.LongIds, ref data.Longs, 2, 22L);
        SavableAPIUtils.Update(ref data.CountLong, ref data.LongIds, ref data.Longs, 3, 33L);
        SavableAPIUtils.Update(ref data.CountFloat, ref data.FloatIds, ref data.Floats, 4, 4f);
        SavableAPIUtils.Update(ref data.CountString, ref data.StringIds, ref data.Strings, 5, "five");
        byte[] file = SaveFileCodec.Write(data);
        // int section (8) + uint count (2) + long count (2) + the first long (8) + one byte of the second.
        int cut = 8 + 2 + 2 + 8 + 1;

        DataSource loaded = SaveFileCodec.Read(file[..cut]);

        Assert.Equal(new[] { 11 }, loaded.Ints);
        Assert.Equal(2, loaded.CountLong);
        Assert.Equal(new[] { 22L, 0L }, loaded.Longs);
        // Ids come after all the values of their kind, so the cut loses even the id of the first
        // long, whose value survived.
        Assert.Equal(new ushort[] { 0, 0 }, loaded.LongIds);
        AssertCounts(loaded, 1, 0, 2, 0, 0, 0, 0);
        Assert.Empty(loaded.Floats);
        Assert.Empty(loaded.Strings);
    }

    [Theory]
    [InlineData(new byte[] { 0x05, (byte)'a', (byte)'b' }, typeof(EndOfStreamException))]     // text runs past the end
    [InlineData(new byte[] { 0x80 }, typeof(EndOfStreamException))]                           // prefix runs past the end
    [InlineData(new byte[] { 0xFF, 0xFF, 0xFF, 0xFF, 0x0F }, typeof(EndOfStreamException))]   // 4 GiB - 1 bytes claimed
    [InlineData(new byte[] { 0x80, 0x80, 0x80, 0x80, 0x80, 0x00 }, typeof(FormatException))]  // six-byte prefix
    public void A_broken_string_fails_the_load(byte[] stringBytes, Type failure)
    {
        // Six empty sections and a string count of 1 lead straight to the bytes under test.
        // Numbers cut short load as zero, but a string cut short must throw.
        byte[] file = [.. new byte[12], 0x01, 0x00, .. stringBytes];
        var exception = Record.Exception(() => SaveFileCodec.Read(file));
        // IsType wants the exact type, so a base or derived exception fails the test, and so does
        // a load that throws nothing.
        Assert.IsType(failure, exception);
    }

    [Fact]
    public void Seeded_random_truncated_and_bit_flipped_files_only_fail_with_end_of_data_or_format_errors()
    {
        // The fixed seed makes a failing round repeatable. The failure message gives the round,
        // because later rounds depend on the random numbers drawn by earlier ones.
        var random = new Random(20240301);
        int failures = 0;
        for (int round = 0; round < 10_000; round++)
        {
            // A quarter of the files are pure noise, a quarter are cut short, and half have a few
            // flipped bits. The flipped ones stay close to valid, so they get deeper into the
            // reader than noise tends to.
            byte[] file = (round % 4) switch
            {
                0 => RandomBytes(random),
                1 => Truncate(random, SaveFileCodec.Write(RandomRecord(random))),
                _ => FlipBits(random, SaveFileCodec.Write(RandomRecord(random))),
            };
            var exception = Record.Exception(() =>
            {
                DataSource data = SaveFileCodec.Read(file);
                // Runs inside the recorded action on purpose: a mismatch throws an assertion
                // exception, which is neither of the two allowed types and so fails the check
                // below.
                AssertCountsMatchArrays(data);
            });
            if (exception is null) continue;
            Assert.True(exception is EndOfStreamException or FormatException,
                $"round {round}: unexpected {exception.GetType().Name}: {exception.Message}");
            failures++;
        }
        // Demands at least one load that failed and at least one that succeeded; otherwise the
        // loop would have exercised only one side of the reader.
        Assert.InRange(failures, 1, 9_999);
    }

    static byte[] RandomBytes(Random random)
    {
        var bytes = new byte[random.Next(0, 600)];
        random.NextBytes(bytes);
        return bytes;
    }

    /// <summary>
    /// The upper bound is exclusive, so the + 1 lets the whole file through as well; 0 gives an
    /// empty one.
    /// </summary>
    static byte[] Truncate(Random random, byte[] file) => file[..random.Next(0, file.Length + 1)];

    /// <summary>
    /// Flips one to seven bits in the array it is given and returns that same array, so callers
    /// should pass one they do not need unchanged. The same bit can be drawn twice, which undoes
    /// the flip.
    /// </summary>
    static byte[] FlipBits(Random random, byte[] file)
    {
        int flips = random.Next(1, 8);
        for (int i = 0; i < flips; i++)
            file[random.Next(file.Length)] ^= (byte)(1 << random.Next(8));
        return file;
    }

    static DataSource RandomRecord(Random random)
    {
        var data = new DataSource();
        // The loop count is drawn once, in the initialiser, and may be 0, so some records have
        // empty sections between filled ones. Reordering these lines changes which files the seed
        // gives.
        for (int i = random.Next(4); i > 0; i--) SavableAPIUtils.Update(ref data.CountInts, ref data.IntIds, ref data.Ints, (ushort)random.Next(65536), random.Next(int.MinValue, int.MaxValue));
        for (int i = random.Next(3); i > 0; i--) SavableAPIUtils.Update(ref data.CountUInts, ref data.UIntIds, ref data.UInts, (ushort)random.Next(65536), (uint)random.NextInt64(uint.MaxValue));
        for (int i = random.Next(3); i > 0; i--) SavableAPIUtils.Update(ref data.CountLong, ref data.LongIds, ref data.Longs, (ushort)random.Next(65536), random.NextInt64());
        for (int i = random.Next(3); i > 0; i--) SavableAPIUtils.Update(ref data.CountULong, ref data.ULongIds, ref data.ULongs, (ushort)random.Next(65536), (ulong)random.NextInt64());
        for (int i = random.Next(3); i > 0; i--) SavableAPIUtils.Update(ref data.CountFloat, ref data.FloatIds, ref data.Floats, (ushort)random.Next(65536), random.NextSingle());
        for (int i = random.Next(3); i > 0; i--) SavableAPIUtils.Update(ref data.CountDouble, ref data.DoubleIds, ref data.Doubles, (ushort)random.Next(65536), random.NextDouble());
        for (int i = random.Next(5); i > 0; i--)
        {
            var text = new StringBuilder();
            // Characters below U+0800 take one or two UTF-8 bytes and include no surrogates. Up to
            // 179 of them make at most 358 bytes, so both one-byte and two-byte prefixes occur.
            for (int n = random.Next(0, 180); n > 0; n--) text.Append((char)random.Next(0x20, 0x800));
            SavableAPIUtils.Update(ref data.CountString, ref data.StringIds, ref data.Strings, (ushort)random.Next(65536), text.ToString());
        }
        return data;
    }

    /// <summary>
    /// Checks that each count equals the length of both its id array and its value array, so a
    /// loaded record carries no spare slots and can be walked by count or by length.
    /// </summary>
    internal static void AssertCountsMatchArrays(DataSource data)
    {
        Assert.True(data.CountInts == data.IntIds.Length && data.CountInts == data.Ints.Length, "int count");
        Assert.True(data.CountUInts == data.UIntIds.Length && data.CountUInts == data.UInts.Length, "uint count");
        Assert.True(data.CountLong == data.LongIds.Length && data.CountLong == data.Longs.Length, "long count");
        Assert.True(data.CountULong == data.ULongIds.Length && data.CountULong == data.ULongs.Length, "ulong count");
        Assert.True(data.CountFloat == data.FloatIds.Length && data.CountFloat == data.Floats.Length, "float count");
        Assert.True(data.CountDouble == data.DoubleIds.Length && data.CountDouble == data.Doubles.Length, "double count");
        Assert.True(data.CountString == data.StringIds.Length && data.CountString == data.Strings.Length, "string count");
    }

    /// <summary>
    /// Compares all seven counts as one tuple, in file order, so a failure shows every count at
    /// once.
    /// </summary>
    static void AssertCounts(DataSource data, int ints, int uints, int longs, int ulongs, int floats, int doubles, int strings) =>
        Assert.Equal((ints, uints, longs, ulongs, floats, doubles, strings),
            (data.CountInts, data.CountUInts, data.CountLong, data.CountULong, data.CountFloat, data.CountDouble, data.CountString));
}
