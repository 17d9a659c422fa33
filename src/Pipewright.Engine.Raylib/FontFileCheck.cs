using System.Buffers.Binary;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Reads a TrueType or OpenType font's tables before raylib does. raylib's font reader trusts every
/// offset in the file: a cut or damaged font sends it reading past the end of its buffer and the
/// process dies without a word. This parse refuses such a font with the reason, so the window can say
/// which file is damaged and draw with the built-in font instead.
/// </summary>
/// <remarks>
/// What is checked is what raylib's reader walks: the table directory; the head, maxp, hhea, hmtx,
/// loca and cmap tables it reads sizes and glyph indices from; the Unicode character map it looks
/// glyphs up in; and, for TrueType outlines, every glyph's points and every compound glyph's parts
/// (a compound that contains itself would recurse for ever). CFF-flavoured OpenType ('OTTO') is
/// checked down to its table directory and the presence of its outlines.
/// </remarks>
public static class FontFileCheck
{
    const int MaxCompoundDepth = 16;

    /// <summary>Null when the font can be handed to raylib, else why not.</summary>
    public static string? Problem(ReadOnlySpan<byte> font)
    {
        try { return Check(font); }
        catch (ArgumentOutOfRangeException) { return "a table runs past the end of the file"; }
    }

    static ushort U16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt16BigEndian(s.Slice(at, 2));
    static short S16(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadInt16BigEndian(s.Slice(at, 2));
    static uint U32(ReadOnlySpan<byte> s, int at) => BinaryPrimitives.ReadUInt32BigEndian(s.Slice(at, 4));

    static ReadOnlySpan<byte> Table(ReadOnlySpan<byte> font, Dictionary<string, (int Offset, int Length)> tables, string tag) =>
        tables.TryGetValue(tag, out var t) ? font.Slice(t.Offset, t.Length) : default;

    static int GlyphStart(ReadOnlySpan<byte> loca, int format, int g) =>
        format == 0 ? U16(loca, 2 * g) * 2 : (int)Math.Min(U32(loca, 4 * g), int.MaxValue);

    static string? Check(ReadOnlySpan<byte> font)
    {
        if (font.Length < 12) return "too short to be a font";
        uint version = U32(font, 0);
        bool cff = version == 0x4F54544F; // 'OTTO'
        if (version is not (0x00010000 or 0x74727565) && !cff) // 1.0 or 'true'
            return version == 0x74746366 ? "a font collection, not a single font" : "not a TrueType or OpenType font";
        int count = U16(font, 4);
        if (12 + 16 * count > font.Length) return "the table directory runs past the end of the file";

        var tables = new Dictionary<string, (int Offset, int Length)>(StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            int at = 12 + 16 * i;
            var tag = System.Text.Encoding.ASCII.GetString(font.Slice(at, 4));
            long offset = U32(font, at + 8), length = U32(font, at + 12);
            if (offset + length > font.Length) return $"table '{tag.TrimEnd()}' runs past the end of the file";
            tables.TryAdd(tag, ((int)offset, (int)length));
        }

        foreach (var tag in cff ? new[] { "head", "maxp", "hhea", "hmtx", "cmap", "CFF " } : new[] { "head", "maxp", "hhea", "hmtx", "cmap", "loca", "glyf" })
            if (!tables.ContainsKey(tag)) return $"table '{tag.TrimEnd()}' is missing";

        var head = Table(font, tables, "head");
        if (head.Length < 54) return "table 'head' is cut short";
        int locaFormat = S16(head, 50);
        var maxp = Table(font, tables, "maxp");
        if (maxp.Length < 6) return "table 'maxp' is cut short";
        int glyphs = U16(maxp, 4);
        if (glyphs == 0) return "the font has no glyphs";
        var hhea = Table(font, tables, "hhea");
        if (hhea.Length < 36) return "table 'hhea' is cut short";
        int metrics = U16(hhea, 34);
        if (metrics == 0 || metrics > glyphs) return "table 'hhea' counts its metrics wrong";
        if (Table(font, tables, "hmtx").Length < 4L * metrics + 2L * (glyphs - metrics)) return "table 'hmtx' is cut short";

        if (CheckCharacterMap(Table(font, tables, "cmap"), glyphs) is { } cmapProblem) return cmapProblem;
        if (cff) return null;

        if (locaFormat is not (0 or 1)) return "table 'head' names an unknown glyph index format";
        var loca = Table(font, tables, "loca");
        var glyf = Table(font, tables, "glyf");
        if (loca.Length < (glyphs + 1) * (locaFormat == 0 ? 2 : 4)) return "table 'loca' is cut short";
        var ranges = new (int Start, int End)[glyphs];
        for (int g = 0; g < glyphs; g++)
        {
            int start = GlyphStart(loca, locaFormat, g), end = GlyphStart(loca, locaFormat, g + 1);
            if (start > end || end > glyf.Length) return $"glyph {g} lies outside table 'glyf'";
            ranges[g] = (start, end);
        }
        for (int g = 0; g < glyphs; g++)
            if (CheckGlyph(glyf, ranges, g, 0) is { } glyphProblem) return glyphProblem;
        return null;
    }

    // The Unicode map raylib looks codepoints up in: its header, and every glyph index it can give.
    static string? CheckCharacterMap(ReadOnlySpan<byte> cmap, int glyphs)
    {
        if (cmap.Length < 4) return "table 'cmap' is cut short";
        int count = U16(cmap, 2);
        if (4 + 8 * count > cmap.Length) return "table 'cmap' is cut short";
        int chosen = -1;
        for (int i = 0; i < count; i++)
        {
            int platform = U16(cmap, 4 + 8 * i), encoding = U16(cmap, 6 + 8 * i);
            long offset = U32(cmap, 8 + 8 * i);
            if (offset + 4 > cmap.Length) return "table 'cmap' names a map past its end";
            if ((platform == 3 && encoding is 1 or 10) || platform == 0) chosen = (int)offset;
        }
        if (chosen < 0) return "the font has no Unicode character map";
        var map = cmap[chosen..];
        switch (U16(map, 0))
        {
            case 0:
                if (map.Length < 6 + 256) return "its character map is cut short";
                return null;
            case 4:
            {
                int length = U16(map, 2);
                if (length > map.Length) return "its character map is cut short";
                map = map[..length];
                int segments = U16(map, 6) / 2;
                if (14 + 8 * segments + 2 > map.Length) return "its character map is cut short";
                // The reader's binary search jumps by these before it looks at a segment.
                int searchRange = U16(map, 8) / 2, entrySelector = U16(map, 10), rangeShift = U16(map, 12) / 2;
                if (searchRange + rangeShift > segments || entrySelector > 15 || (searchRange >> Math.Min(entrySelector, 15)) > segments)
                    return "its character map's search fields do not fit its segments";
                int ends = 14, starts = 16 + 2 * segments, deltas = starts + 2 * segments, ranges = deltas + 2 * segments;
                for (int s = 0; s < segments; s++)
                {
                    int end = U16(map, ends + 2 * s), start = U16(map, starts + 2 * s), rangeOffset = U16(map, ranges + 2 * s);
                    if (start > end || rangeOffset == 0) continue;
                    // The glyph index array is reached from the offset's own place in the table.
                    long last = ranges + 2L * s + rangeOffset + 2L * (end - start);
                    if (last + 2 > map.Length) return "its character map points past its end";
                }
                return null;
            }
            case 6:
            {
                if (map.Length < 10) return "its character map is cut short";
                return 10 + 2 * U16(map, 8) > map.Length ? "its character map is cut short" : null;
            }
            case 12 or 13:
            {
                if (map.Length < 16) return "its character map is cut short";
                long groups = U32(map, 12);
                return 16 + 12 * groups > map.Length ? "its character map is cut short" : null;
            }
            case var format: return $"its character map has format {format}, which is not read";
        }
    }

    static string? CheckGlyph(ReadOnlySpan<byte> glyf, (int Start, int End)[] ranges, int g, int depth)
    {
        var (start, end) = ranges[g];
        if (start == end) return null; // an empty glyph (a space)
        var glyph = glyf[start..end];
        if (glyph.Length < 10) return $"glyph {g} is cut short";
        int contours = S16(glyph, 0);
        if (contours >= 0)
        {
            int at = 10 + 2 * contours;
            if (at + 2 > glyph.Length) return $"glyph {g} is cut short";
            int points = contours == 0 ? 0 : U16(glyph, at - 2) + 1;
            for (int c = 1; c < contours; c++)
                if (U16(glyph, 10 + 2 * c) < U16(glyph, 8 + 2 * c)) return $"glyph {g} has its contours out of order";
            at += 2 + U16(glyph, at); // instructions
            int xBytes = 0, yBytes = 0;
            for (int p = 0; p < points;)
            {
                if (at >= glyph.Length) return $"glyph {g} is cut short";
                byte flags = glyph[at++];
                int repeat = 1;
                if ((flags & 8) != 0)
                {
                    if (at >= glyph.Length) return $"glyph {g} is cut short";
                    repeat += glyph[at++];
                }
                xBytes += repeat * ((flags & 2) != 0 ? 1 : (flags & 16) != 0 ? 0 : 2);
                yBytes += repeat * ((flags & 4) != 0 ? 1 : (flags & 32) != 0 ? 0 : 2);
                p += repeat;
            }
            return at + xBytes + yBytes > glyph.Length ? $"glyph {g} is cut short" : null;
        }
        if (depth >= MaxCompoundDepth) return $"glyph {g} nests its parts too deep (a part that contains itself?)";
        for (int at = 10; ;)
        {
            if (at + 4 > glyph.Length) return $"glyph {g} is cut short";
            int flags = U16(glyph, at), part = U16(glyph, at + 2);
            if (part >= ranges.Length) return $"glyph {g} names a part that is not in the font";
            at += 4 + ((flags & 1) != 0 ? 4 : 2);
            at += (flags & 8) != 0 ? 2 : (flags & 0x40) != 0 ? 4 : (flags & 0x80) != 0 ? 8 : 0;
            if (at > glyph.Length) return $"glyph {g} is cut short";
            if (CheckGlyph(glyf, ranges, part, depth + 1) is { } problem) return problem;
            if ((flags & 0x20) == 0) return null;
        }
    }
}
