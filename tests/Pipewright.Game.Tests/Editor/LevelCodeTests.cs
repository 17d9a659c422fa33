/*
 * Checks that levels survive being turned into a short shareable code and that bad codes are
 * refused with a one-line reason. Shipped maps are encoded, decoded and compared. For refusals,
 * Level supplies a real code to cut or alter, while Pack builds codes by hand, so a test can
 * choose a version, text or checksum that Encode would not produce. Pack must therefore follow the
 * same byte layout that LevelCode.Decode reads.
 */
using System.IO.Compression;
using System.Text;
using Pipewright.Engine;
using Pipewright.Game.Editor;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Tests.Editor;

public class LevelCodeTests
{
    public static TheoryData<string> ShippedLevels()
    {
        var data = new TheoryData<string>();
        // Yields file names instead of parsed maps, so each level is its own named test case and a
        // failure points at its file.
        foreach (var file in Directory.GetFiles(Path.Combine(GameContent.Repository, "levels"), "*.map").Order()) data.Add(Path.GetFileName(file));
        return data;
    }

    [Theory]
    [MemberData(nameof(ShippedLevels))]
    public void Every_shipped_level_comes_back_from_its_code_as_it_was(string file)
    {
        var map = MapParser.ReadFile(Path.Combine(GameContent.Repository, "levels", file));
        var code = LevelCode.Encode(map);
        Assert.InRange(code.Length, 1, 300);
        // Only letters, digits, '-' and '_' may appear, so the code needs no escaping in a URL.
        Assert.Matches("^[A-Za-z0-9_-]+$", code);
        var back = LevelCode.Decode(code, out var problem);
        Assert.True(back != null, problem);
        Assert.Equal(MapWriter.Write(map), MapWriter.Write(back!));
        // The fields are compared as well as the text, because anything MapWriter left out would
        // be missing from both texts and go unnoticed.
        Assert.Equal(map.Supply, back!.Supply);
        Assert.Equal((map.Title, map.Idea, map.Lesson, map.Tutorial), (back.Title, back.Idea, back.Lesson, back.Tutorial));
        Assert.Equal(map.Cells.Cast<MapCell>(), back.Cells.Cast<MapCell>());
    }

    static string Level => LevelCode.Encode(MapParser.Parse("title: Row\nsupply: straight 3, elbow 1, straight 1\nboard:\n> + + T\n", "row"));

    /// <summary>
    /// Layout: one version byte, the deflated UTF-8 text, then a four-byte checksum. Passing crc
    /// replaces the true checksum, which makes an otherwise good code fail on that alone.
    /// </summary>
    static string Pack(byte version, string text, uint? crc = null)
    {
        var bytes = Encoding.UTF8.GetBytes(text);
        using var packed = new MemoryStream();
        packed.WriteByte(version);
        // The deflate stream must be closed before the checksum is written, since closing it
        // flushes the last compressed bytes; leaveOpen keeps the memory stream usable for the
        // rest.
        using (var deflate = new DeflateStream(packed, CompressionLevel.Optimal, leaveOpen: true)) deflate.Write(bytes);
        // Taken over the text before compression, not over the packed bytes.
        uint c = crc ?? Crc32.Of(bytes);
        // Highest byte first: 12345 is written as 00 00 30 39 in hex.
        packed.Write([(byte)(c >> 24), (byte)(c >> 16), (byte)(c >> 8), (byte)c]);
        return Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>
    /// Pairs a code with a fragment of the expected problem; an empty fragment marks a code that
    /// must be accepted. The altered codes pick a replacement that differs from the character
    /// already there, so the change is real whatever Level encodes to.
    /// </summary>
    public static TheoryData<string, string> RefusedCodes() => new()
    {
        { "", "empty" },
        { "not a code!", "not a level code" },
        { Level[..(Level.Length / 2)], "damaged" },
        { Level[..^1] + (Level[^1] == 'A' ? 'B' : 'A'), "damaged" },
        { Level[..5] + (Level[5] == 'x' ? 'y' : 'x') + Level[6..], "damaged" },
        { new string('A', LevelCode.MaxCodeLength + 1), "too long" },
        { Pack(2, "supply: straight 3, elbow 1, straight 1\nboard:\n> + + T\n"), "newer Pipewright (version 2)" },
        { Pack(1, "supply: straight 3, elbow 1, straight 1\nboard:\n> + + T\n", crc: 12345), "checksum" },
        // A small code that unpacks to far more than any level: refused at the cap, not unpacked whole.
        { Pack(1, "# " + new string('x', 200_000) + "\nsupply: straight 3, elbow 1, straight 1\nboard:\n> + + T\n"), "unpacks to more than" },
        { Pack(1, "supply: straight 3, elbow 1, straight 1\nboard:\n> + + + + + + + + T\n"), "at most 8 × 10" },
        { Pack(1, "supply: straight 30, elbow 1, straight 1\nboard:\n> + + T\n"), "more than 9 pieces" },
        { Pack(1, "supply: straight 3, elbow 1\nboard:\n> + + T\n"), "does not read: expected three supply entries" },
        { Pack(1, "title: ../../etc/passwd\nsupply: straight 3, elbow 1, straight 1\nboard:\n> + + T\n" + new string('.', 0)), "" },
    };

    [Theory]
    [MemberData(nameof(RefusedCodes))]
    public void Damaged_truncated_oversized_and_newer_codes_are_refused_in_one_line(string code, string why)
    {
        var map = LevelCode.Decode(code, out var problem);
        if (why.Length == 0)
        {
            // A title is only text: it names no file, so a path in it is just a title.
            Assert.Equal("../../etc/passwd", map!.Title);
            return;
        }
        Assert.Null(map);
        Assert.Contains(why, problem);
        // The parser's own message can be part of the problem, and it too must stay on one line.
        Assert.DoesNotContain('\n', problem);
    }
}
