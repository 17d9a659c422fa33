using System.IO.Compression;
using System.Text;
using Pipewright.Engine;
using Pipewright.Game.Rules;

namespace Pipewright.Game.Editor;

/// <summary>
/// A level as a short text code to share: the map's text (<see cref="MapWriter"/>, compact) deflated,
/// behind one version byte and followed by the CRC-32 of the text, in base-64 URL form without
/// padding. A code is outside input, so <see cref="Decode"/> bounds everything before it trusts it:
/// the code's length before decompression, the text's length after it (read with a cap, so a
/// deflate bomb stops at the cap), the version, the checksum, the map's rules and the board's size.
/// A code carries no name and no path; what it decodes to never reaches the file system.
/// </summary>
public static class LevelCode
{
    /// <summary>The version this game writes and the newest it reads.</summary>
    public const byte Version = 1;

    /// <summary>Longest code read, in characters (a full 8 × 10 board with a long title is under 300).</summary>
    public const int MaxCodeLength = 1024;

    /// <summary>Longest map text a code may inflate to, in bytes.</summary>
    public const int MaxTextBytes = 2048;

    /// <summary>The editor's board bounds, which every level from a code keeps.</summary>
    public const int MaxRows = 10, MaxColumns = 8;

    /// <summary>Longest title kept from a code (the level screen shows it on one line).</summary>
    public const int MaxTitleLength = 40;

    public static string Encode(BoardMap map)
    {
        var text = Encoding.UTF8.GetBytes(MapWriter.Write(map, compact: true));
        using var packed = new MemoryStream();
        packed.WriteByte(Version);
        using (var deflate = new DeflateStream(packed, CompressionLevel.SmallestSize, leaveOpen: true))
            deflate.Write(text);
        uint crc = Crc32.Of(text);
        packed.WriteByte((byte)(crc >> 24));
        packed.WriteByte((byte)(crc >> 16));
        packed.WriteByte((byte)(crc >> 8));
        packed.WriteByte((byte)crc);
        return Convert.ToBase64String(packed.ToArray()).TrimEnd('=').Replace('+', '-').Replace('/', '_');
    }

    /// <summary>The map in <paramref name="code"/>, or null with <paramref name="problem"/> saying in one line why it is refused.</summary>
    public static BoardMap? Decode(string? code, out string problem)
    {
        problem = "";
        code = code?.Trim() ?? "";
        if (code.Length == 0) { problem = "That is not a level code: it is empty."; return null; }
        if (code.Length > MaxCodeLength) { problem = $"That code is too long for a level ({code.Length:N0} characters; at most {MaxCodeLength:N0})."; return null; }
        if (code.Any(ch => !(ch is >= 'A' and <= 'Z' or >= 'a' and <= 'z' or >= '0' and <= '9' or '-' or '_')))
        {
            problem = "That is not a level code: it has characters no code has.";
            return null;
        }
        var bytes = FromBase64Url(code);
        if (bytes == null || bytes.Length < 6) { problem = "That code is damaged: it is cut short."; return null; }
        if (bytes[0] > Version) { problem = $"That code is from a newer Pipewright (version {bytes[0]}); update the game to open it."; return null; }
        if (bytes[0] == 0) { problem = "That is not a level code: it has no version."; return null; }

        byte[] text;
        try { text = Inflate(bytes.AsSpan(1, bytes.Length - 5)); }
        catch (InvalidDataException) { problem = "That code is damaged: it does not unpack."; return null; }
        catch (TooLongException) { problem = $"That code is too long for a level: it unpacks to more than {MaxTextBytes:N0} bytes."; return null; }
        uint expected = (uint)(bytes[^4] << 24 | bytes[^3] << 16 | bytes[^2] << 8 | bytes[^1]);
        if (Crc32.Of(text) != expected) { problem = "That code is damaged: its checksum does not match."; return null; }

        string mapText;
        try { mapText = new UTF8Encoding(false, throwOnInvalidBytes: true).GetString(text); }
        catch (DecoderFallbackException) { problem = "That code is damaged: its text is not UTF-8."; return null; }
        BoardMap map;
        try { map = MapParser.Parse(mapText, "code"); }
        catch (MapException e) { problem = $"That code's level does not read: {e.Problem}."; return null; }
        if (map.Rows > MaxRows || map.Columns > MaxColumns)
        {
            problem = $"That code's board is {map.Columns} × {map.Rows}; the editor allows at most {MaxColumns} × {MaxRows}.";
            return null;
        }
        if (map.Supply.Any(s => s.Count > EditorBoard.MaxCount))
        {
            problem = $"That code's supply hands out more than {EditorBoard.MaxCount} pieces from one place.";
            return null;
        }
        if (map.Title.Length > MaxTitleLength || map.Title.Any(char.IsControl))
        {
            problem = $"That code's title is longer than {MaxTitleLength} characters.";
            return null;
        }
        return map;
    }

    sealed class TooLongException : Exception;

    static byte[] Inflate(ReadOnlySpan<byte> packed)
    {
        using var input = new MemoryStream(packed.ToArray());
        using var deflate = new DeflateStream(input, CompressionMode.Decompress);
        var buffer = new byte[MaxTextBytes + 1];
        int total = 0;
        while (total < buffer.Length)
        {
            int n = deflate.Read(buffer, total, buffer.Length - total);
            if (n == 0) break;
            total += n;
        }
        if (total > MaxTextBytes) throw new TooLongException();
        return buffer[..total];
    }

    static byte[]? FromBase64Url(string code)
    {
        if (code.Length % 4 == 1) return null;
        var s = code.Replace('-', '+').Replace('_', '/');
        s = s.PadRight(s.Length + (4 - s.Length % 4) % 4, '=');
        try { return Convert.FromBase64String(s); }
        catch (FormatException) { return null; }
    }
}
