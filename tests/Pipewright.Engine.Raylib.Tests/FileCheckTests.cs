/*
 * Runs FontFileCheck.Problem and PngFileCheck.Problem over whole, cut and altered copies of a
 * shipped font and picture. Both return null for a file they accept and otherwise a text with the
 * reason, which the tests compare. The two byte arrays are read once and shared by the tests, so a
 * test clones an array before it writes to it.
 */
using System.Buffers.Binary;
using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>Fonts and pictures raylib would crash on or choke on, refused before it sees them (no window needed).</summary>
public sealed class FileCheckTests
{
    static readonly string Shipped = Path.Combine(AppContext.BaseDirectory, "content");
    static readonly byte[] Font = File.ReadAllBytes(Path.Combine(Shipped, "fonts", "DejaVuSans.ttf"));
    static readonly byte[] Png = File.ReadAllBytes(Path.Combine(Shipped, "assets", "showcase_quadrants.png"));

    [Theory]
    [InlineData(1_000)]
    [InlineData(100_000)]
    [InlineData(400_000)]
    [InlineData(-1)] // the whole font
    public void A_font_cut_anywhere_is_refused_and_the_whole_one_passes(int length)
    {
        var problem = FontFileCheck.Problem(length < 0 ? Font : Font.AsSpan(0, length));
        if (length < 0) Assert.Null(problem);
        else Assert.Contains("runs past the end of the file", problem);
    }

    [Fact]
    public void Noise_collections_and_lying_tables_are_refused_with_the_reason()
    {
        Assert.Equal("not a TrueType or OpenType font", FontFileCheck.Problem(new Random(3).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 50_000)));
        Assert.Equal("a font collection, not a single font", FontFileCheck.Problem("ttcf\0\0\0\0\0\0\0\0"u8));

        // hhea's count of metrics past the glyphs: raylib would read advances past the metrics table.
        var font = (byte[])Font.Clone();
        int hhea = TableOffset(font, "hhea");
        // Byte 34 of hhea holds the number of horizontal metrics; 0xFFFF claims 65,535 of them.
        BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(hhea + 34), 0xFFFF);
        Assert.Equal("table 'hhea' counts its metrics wrong", FontFileCheck.Problem(font));

        // A glyph whose place runs past the outlines.
        font = (byte[])Font.Clone();
        int head = TableOffset(font, "head"), loca = TableOffset(font, "loca");
        // The head table's word at byte 50 gives the width of loca's entries: 1 means four bytes
        // each, 0 means two bytes holding half the offset. Entry 5, which ends glyph 4 and starts
        // glyph 5, is therefore at loca + 20 or loca + 10.
        bool longOffsets = BinaryPrimitives.ReadInt16BigEndian(font.AsSpan(head + 50)) == 1;
        if (longOffsets) BinaryPrimitives.WriteUInt32BigEndian(font.AsSpan(loca + 4 * 5), uint.MaxValue / 2);
        else BinaryPrimitives.WriteUInt16BigEndian(font.AsSpan(loca + 2 * 5), 0xFFFF);
        Assert.Contains("lies outside table 'glyf'", FontFileCheck.Problem(font));
    }

    /// <summary>
    /// Walks the font's table directory: the count is at byte 4 and the 16-byte records start at
    /// byte 12, each with its table's offset 8 bytes in. The second record, for instance, starts at
    /// 28 and has its offset at 36.
    /// </summary>
    static int TableOffset(byte[] font, string tag)
    {
        int count = BinaryPrimitives.ReadUInt16BigEndian(font.AsSpan(4));
        for (int i = 0; i < count; i++)
            if (System.Text.Encoding.ASCII.GetString(font, 12 + 16 * i, 4) == tag)
                return (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(12 + 16 * i + 8));
        throw new InvalidOperationException($"no table {tag}");
    }

    [Fact]
    public void A_picture_cut_flipped_or_claiming_a_huge_size_is_refused()
    {
        Assert.Null(PngFileCheck.Problem(Png));
        Assert.NotNull(PngFileCheck.Problem(Png.AsSpan(0, Png.Length / 2)));
        Assert.NotNull(PngFileCheck.Problem(Png.AsSpan(0, Png.Length - 12))); // no end chunk
        var flipped = (byte[])Png.Clone();
        // One flipped bit leaves the length and the chunk layout as they were, so only the
        // checksum can show it.
        flipped[Png.Length / 2] ^= 0x40;
        Assert.Contains("checksum does not match", PngFileCheck.Problem(flipped));

        // A header that asks for a 100,000-pixel square, with a checksum to match: the decoder would ask for 40 GB.
        var huge = (byte[])Png.Clone();
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(16), 100_000);
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(20), 100_000);
        // The checksum covers the header chunk's type and its 13 data bytes, 17 in all from byte
        // 12. Without a matching one the picture would be refused for its checksum before its size
        // was tested.
        BinaryPrimitives.WriteUInt32BigEndian(huge.AsSpan(29), Crc(huge.AsSpan(12, 17)));
        Assert.Equal($"a picture of 100000 x 100000 pixels is not loaded (at most {PngFileCheck.MaxSide} a side)", PngFileCheck.Problem(huge));
        Assert.Equal("not a PNG picture", PngFileCheck.Problem(Font.AsSpan(0, 100)));
    }

    /// <summary>
    /// The CRC-32 that PNG uses, worked bit by bit: it starts from all ones and is inverted at the
    /// end.
    /// </summary>
    static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFF;
        foreach (byte b in bytes)
        {
            c ^= b;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320 ^ (c >> 1) : c >> 1;
        }
        return ~c;
    }
}
