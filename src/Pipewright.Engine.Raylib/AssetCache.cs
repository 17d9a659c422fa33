using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Textures and fonts by path under the content folder. Files are loaded when a scene loads (every
/// sprite, image and font its objects name) or, for objects created later, the first time one is
/// drawn. A file that is missing or that raylib cannot read is logged once as an error naming the
/// file; the element then draws as a plain rectangle (or in raylib's built-in font) so the loop goes on.
/// </summary>
/// <remarks>
/// raylib only logs a file it cannot read, and crashes on one whose insides lie (a cut font segfaults
/// it). So each file is read here, bounded, as a regular file, its structure checked
/// (<see cref="FontFileCheck"/>, <see cref="PngFileCheck"/>), and only then handed to raylib from memory.
/// </remarks>
public sealed class AssetCache : IDisposable
{
    /// <summary>The font a <see cref="UiText"/> without <see cref="UiText.Font"/> uses.</summary>
    public const string DefaultFont = "fonts/DejaVuSans.ttf";

    /// <summary>Glyph size of the font atlases; text is scaled from it.</summary>
    public const int FontAtlasSize = 64;

    /// <summary>The largest font or picture file loaded; past this a file is not one of the game's.</summary>
    public const long MaxFileBytes = 64L << 20;

    readonly Dictionary<string, LoadedTexture?> _textures = new(StringComparer.Ordinal);
    readonly Dictionary<string, LoadedFont?> _fonts = new(StringComparer.Ordinal);
    Log _log;

    public AssetCache(string? contentDirectory, Log log)
    {
        ContentDirectory = contentDirectory;
        _log = log;
    }

    public string? ContentDirectory { get; private set; }

    /// <summary>Points the cache at another world's content and log; what is loaded stays if the folder is the same.</summary>
    public void Retarget(string? contentDirectory, Log log)
    {
        _log = log;
        if (string.Equals(ContentDirectory, contentDirectory, StringComparison.Ordinal)) return;
        Clear();
        ContentDirectory = contentDirectory;
    }

    /// <summary>The texture at <paramref name="path"/>, or null when it could not be loaded (already logged).</summary>
    public Texture2D? Texture(string path)
    {
        if (!_textures.TryGetValue(path, out var loaded))
        {
            loaded = LoadTexture(path);
            _textures[path] = loaded;
        }
        return loaded?.Texture;
    }

    /// <summary>The font at <paramref name="path"/> (null: the default), or raylib's built-in font when it could not be loaded.</summary>
    public Font Font(string? path)
    {
        path ??= DefaultFont;
        if (!_fonts.TryGetValue(path, out var loaded))
        {
            loaded = LoadFont(path);
            _fonts[path] = loaded;
        }
        return loaded?.Font ?? RL.GetFontDefault();
    }

    /// <summary>
    /// Takes a font built off this thread (<see cref="FontAtlas.Build"/>) into the cache, uploading its atlas;
    /// an atlas of another content folder, or of a font already loaded, is let go.
    /// </summary>
    public void Adopt(FontAtlas atlas)
    {
        if (!string.Equals(atlas.ContentDirectory, ContentDirectory, StringComparison.Ordinal) || _fonts.ContainsKey(atlas.Path))
        {
            atlas.Dispose();
            return;
        }
        var loaded = atlas.Upload();
        if (loaded == null) return; // loaded the plain way when first drawn, which reports why
        _fonts[atlas.Path] = loaded;
    }

    /// <summary>Loads every file the scene's objects name, so a missing one is reported as the scene loads.</summary>
    public void Preload(Scene scene)
    {
        foreach (var o in scene.AllObjects())
            foreach (var c in o.Components)
                switch (c)
                {
                    case SpriteRenderer { Sprite: { } s }: Texture(s); break;
                    case UiImage { Sprite: { } s }: Texture(s); break;
                    case UiText t: Font(t.Font); break;
                }
    }

    string? Resolve(string kind, string path)
    {
        if (ContentDirectory == null)
        {
            _log.Error($"{kind} '{path}' cannot be loaded: the world has no content folder.");
            return null;
        }
        var full = Path.GetFullPath(Path.Combine(ContentDirectory, path));
        if (!File.Exists(full))
        {
            _log.Error($"{kind} '{path}' not found: {full}");
            return null;
        }
        return full;
    }

    /// <summary>The checked bytes of a font or picture file, or null with one error naming it.</summary>
    byte[]? ReadChecked(string kind, string path, string full, Func<byte[], string?> check)
    {
        byte[] bytes;
        try { bytes = RegularFile.ReadAllBytes(full, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"{kind} '{path}' could not be read: {e.Message}");
            return null;
        }
        if (check(bytes) is { } problem)
        {
            _log.Error($"{kind} '{path}' is damaged ({problem}): {full}{(kind == "Font" ? "; raylib's built-in font is used instead" : "")}");
            return null;
        }
        return bytes;
    }

    LoadedTexture? LoadTexture(string path)
    {
        var full = Resolve("Texture", path);
        if (full == null) return null;
        var extension = Path.GetExtension(full).ToLowerInvariant();
        if (extension != ".png")
        {
            _log.Error($"Texture '{path}' is not a PNG picture, the one kind the window loads: {full}");
            return null;
        }
        var bytes = ReadChecked("Texture", path, full, b => PngFileCheck.Problem(b));
        if (bytes == null) return null;
        var image = RL.LoadImageFromMemory(extension, bytes);
        Texture2D texture = default;
        if (RL.IsImageValid(image)) texture = RL.LoadTextureFromImage(image);
        RL.UnloadImage(image);
        if (!RL.IsTextureValid(texture))
        {
            _log.Error($"Texture '{path}' could not be read: {full}");
            return null;
        }
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return new LoadedTexture(texture);
    }

    LoadedFont? LoadFont(string path)
    {
        var full = Resolve("Font", path);
        if (full == null) return null;
        var bytes = ReadChecked("Font", path, full, b => FontFileCheck.Problem(b));
        if (bytes == null) return null;
        // The same atlas a worker builds ahead (FontAtlas.Build), made and uploaded here.
        var font = FontAtlas.FromBytes(ContentDirectory!, path, bytes)?.Upload();
        if (font == null) _log.Error($"Font '{path}' could not be read: {full}");
        return font;
    }

    void Clear()
    {
        foreach (var t in _textures.Values) t?.Dispose();
        foreach (var f in _fonts.Values) f?.Dispose();
        _textures.Clear();
        _fonts.Clear();
    }

    public void Dispose() => Clear();
}
