using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// A font's glyphs rasterised and packed into one picture, not yet on the GPU. Building it is the slow
/// part of loading a font (every glyph drawn by the font's outlines) and touches no GL, so a program can
/// build it on a worker while the window opens and hand it to <see cref="WindowHost.Prepare"/>; the
/// texture goes up on the window's thread as the world attaches. Made the way raylib makes a font from
/// memory, split at the GPU upload.
/// </summary>
public sealed unsafe class FontAtlas : IDisposable
{
    // raylib's own padding between glyphs in a font atlas, so text samples no neighbour.
    const int GlyphPadding = 4;

    // ASCII and Latin-1, which cover the game's texts, and the black and white star of ratings.
    static readonly int[] Codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).Concat([0x2605, 0x2606]).ToArray();

    Font _font;
    Image _picture;

    FontAtlas(string contentDirectory, string path, Font font, Image picture)
    {
        ContentDirectory = contentDirectory;
        Path = path;
        _font = font;
        _picture = picture;
    }

    /// <summary>The content folder the font was read from.</summary>
    public string ContentDirectory { get; }

    /// <summary>The font's path under <see cref="ContentDirectory"/>.</summary>
    public string Path { get; }

    /// <summary>
    /// Reads, checks and rasterises the font at <paramref name="path"/> under <paramref name="contentDirectory"/>.
    /// Null when it cannot be (missing, damaged, unreadable): the window then loads it as it would any
    /// font, which reports the problem once.
    /// </summary>
    public static FontAtlas? Build(string contentDirectory, string path)
    {
        var full = System.IO.Path.GetFullPath(System.IO.Path.Combine(contentDirectory, path));
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(full, AssetCache.MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
        return FontFileCheck.Problem(bytes) == null ? FromBytes(contentDirectory, path, bytes) : null;
    }

    /// <summary>Rasterises a font file already read and checked; null when raylib finds no glyphs in it.</summary>
    internal static FontAtlas? FromBytes(string contentDirectory, string path, byte[] bytes)
    {
        var codepoints = Codepoints;
        var font = new Font { BaseSize = AssetCache.FontAtlasSize, GlyphCount = codepoints.Length, GlyphPadding = GlyphPadding };
        fixed (byte* data = bytes)
        fixed (int* points = codepoints)
            font.Glyphs = RL.LoadFontData(data, bytes.Length, font.BaseSize, points, codepoints.Length, FontType.Default);
        if (font.Glyphs == null) return null;
        Rectangle* recs = null;
        var picture = RL.GenImageFontAtlas(font.Glyphs, &recs, font.GlyphCount, font.BaseSize, font.GlyphPadding, 0);
        font.Recs = recs;
        // Each glyph keeps its own picture cut from the atlas, as raylib's fonts do (drawing text into images reads it).
        for (int i = 0; i < font.GlyphCount; i++)
        {
            RL.UnloadImage(font.Glyphs[i].Image);
            font.Glyphs[i].Image = RL.ImageFromImage(picture, font.Recs[i]);
        }
        return new FontAtlas(contentDirectory, path, font, picture);
    }

    /// <summary>Puts the atlas on the GPU (the window's thread) and hands the font over; this object is spent.</summary>
    internal LoadedFont? Upload()
    {
        if (_font.Glyphs == null) throw new ObjectDisposedException(nameof(FontAtlas));
        var font = _font;
        font.Texture = RL.LoadTextureFromImage(_picture);
        RL.UnloadImage(_picture);
        _picture = default;
        _font = default;
        if (!RL.IsTextureValid(font.Texture)) { RL.UnloadFont(font); return null; }
        RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        return new LoadedFont(font);
    }

    public void Dispose()
    {
        if (_font.Glyphs == null) return;
        // Never uploaded, so there is no texture to free and this may run with no window at all.
        RL.UnloadFontData(_font.Glyphs, _font.GlyphCount);
        RL.MemFree(_font.Recs);
        RL.UnloadImage(_picture);
        _font = default;
        _picture = default;
    }
}
