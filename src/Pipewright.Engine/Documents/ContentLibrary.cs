using System.Numerics;
using System.Text.Json;

namespace Pipewright.Engine;

/// <summary>
/// The scenes, templates and assets of a content folder:
/// <code>
/// content/build.json                 the build order, and further scenes loadable by name
/// content/scenes/NAME.scene.json     scenes (every one loadable by NAME)
/// content/templates/NAME.template.json
/// content/assets/NAME.asset.json     configuration records and materials
/// </code>
/// Opening a library puts its scenes into <see cref="World.Scenes"/> and hangs the library on the world
/// (<c>world.GetService&lt;ContentLibrary&gt;()</c>). Scene documents are read afresh at each load;
/// templates and assets are read once and shared: every reference to an asset gets the same
/// instance, every <c>{"template": ...}</c> value the same detached template object. content/README.md
/// describes the document format.
/// </summary>
public sealed class ContentLibrary
{
    /// <summary>Name of the build list file in the content folder.</summary>
    public const string BuildFile = "build.json";

    static readonly JsonDocumentOptions ParseOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, AllowDuplicateProperties = false };

    readonly Dictionary<string, SceneObject> _templates = new(StringComparer.Ordinal);
    readonly HashSet<string> _templatesInProgress = new(StringComparer.Ordinal);
    // The templates being read, outermost first: names the chain when it is too deep.
    readonly List<string> _templateChain = new();

    /// <summary>
    /// How deep templates may hold copies of (or fields naming) further templates. Each level is a few
    /// frames of the reader's own recursion; without a cap a long chain overflows the stack, a crash no
    /// handler can catch.
    /// </summary>
    public const int MaxTemplateDepth = 64;
    readonly Dictionary<string, object> _assets = new(StringComparer.Ordinal);
    readonly List<(bool Template, string Name)> _cachedInThisRead = new();
    int _readDepth;

    ContentLibrary(World world, string directory)
    {
        World = world;
        Directory = directory;
    }

    /// <summary>
    /// Where the program finds its content: the content/ folder next to the executable, which the
    /// program's project copies there at build time.
    /// </summary>

    public World World { get; }

    /// <summary>The content folder, full path.</summary>
    public string Directory { get; }

    /// <summary>
    /// Opens the content folder <paramref name="contentDirectory"/> (by default the world's
    /// <see cref="World.ContentDirectory"/>, else <see cref="ContentFolder.FindOrBesideProgram"/>): appends the build
    /// scenes of build.json to <see cref="World.Scenes"/> in order, makes every scene document loadable
    /// by name, and registers the library as a world service. A broken or missing build.json throws
    /// <see cref="SceneLoadException"/>.
    /// </summary>
    public static ContentLibrary Open(World world, string? contentDirectory = null)
    {
        ArgumentNullException.ThrowIfNull(world);
        var directory = Path.GetFullPath(contentDirectory ?? world.ContentDirectory ?? ContentFolder.FindOrBesideProgram());
        var library = new ContentLibrary(world, directory);
        library.ReadBuildList();
        world.SetService(library);
        return library;
    }

    // ---------------------------------------------------------------- scenes

    void ReadBuildList()
    {
        var site = new DocumentSite(BuildFile);
        if (!File.Exists(Path.Combine(Directory, BuildFile)))
            throw site.Fail($"no build list in the content folder {Directory}");
        using var document = Parse(BuildFile);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object) throw site.Fail("build.json is a JSON object with a \"build\" list of scene names");
        var build = new List<string>();
        var named = new List<string>();
        foreach (var p in root.EnumerateObject())
        {
            var list = p.Name switch
            {
                "build" => build,
                "named" => named,
                _ => throw site.AtField(p.Name).Fail("unknown key; build.json has \"build\" and \"named\""),
            };
            if (p.Value.ValueKind != JsonValueKind.Array) throw site.AtField(p.Name).Fail("expected a list of scene names");
            int i = 0;
            foreach (var item in p.Value.EnumerateArray())
            {
                var at = site.AtField($"{p.Name}[{i++}]");
                var name = CheckName(DocumentReader.ReadString(item, at), at);
                if (!File.Exists(ScenePath(name))) throw at.Fail($"no scene '{name}' (expected {SceneFile(name)})");
                list.Add(name);
            }
        }
        if (build.Count == 0) throw site.AtField("build").Fail("the build needs at least a first scene");

        var sources = new Dictionary<string, DocumentScene>(StringComparer.Ordinal);
        DocumentScene SourceFor(string name) => sources.TryGetValue(name, out var s) ? s : sources[name] = new DocumentScene(this, name, SceneFile(name));
        foreach (var name in build) World.Scenes.AddToBuild(SourceFor(name));
        foreach (var name in named) World.Scenes.AddNamed(SourceFor(name));
        var scenesFolder = Path.Combine(Directory, "scenes");
        if (System.IO.Directory.Exists(scenesFolder))
            foreach (var file in System.IO.Directory.GetFiles(scenesFolder, "*.scene.json").Order(StringComparer.Ordinal))
            {
                var name = Path.GetFileName(file)[..^".scene.json".Length];
                if (!sources.ContainsKey(name)) World.Scenes.AddNamed(SourceFor(name));
            }
    }

    internal void BuildScene(string file, Scene scene) => InRead(() =>
    {
        if (!File.Exists(Path.Combine(Directory, file))) throw new DocumentSite(file).Fail("the scene file is missing");
        using var document = Parse(file);
        DocumentReader.BuildScene(this, file, document.RootElement, scene);
        return 0;
    });

    /// <summary>
    /// Builds a scene from a document made in memory (a level built from a board map at run time);
    /// <paramref name="file"/> names it in messages.
    /// </summary>
    public void BuildScene(string file, JsonElement document, Scene scene) => InRead(() =>
    {
        DocumentReader.BuildScene(this, file, document, scene);
        return 0;
    });

    // ---------------------------------------------------------------- templates

    /// <summary>The detached template object of templates/<paramref name="name"/>.template.json, read on first use.</summary>
    public SceneObject GetTemplate(string name) => InRead(() => Template(name, new DocumentSite(TemplateFile(name)), forInstance: false));

    /// <summary>Copies the template <paramref name="name"/> into the active scene (see <see cref="World.Instantiate(SceneObject, Vector3?, Quaternion?, SceneObject?)"/>).</summary>
    public SceneObject Instantiate(string name, Vector3? position = null, Quaternion? rotation = null, SceneObject? parent = null) =>
        World.Instantiate(GetTemplate(name), position, rotation, parent);

    internal SceneObject TemplateForValue(string name, DocumentSite from) => Template(name, from, forInstance: false);

    internal SceneObject TemplateForInstance(string name, DocumentSite from) => Template(name, from, forInstance: true);

    SceneObject Template(string name, DocumentSite from, bool forInstance)
    {
        CheckName(name, from);
        if (_templatesInProgress.Contains(name))
        {
            // A field may name a template still being read (a runner that spawns runners); a copy may not.
            if (forInstance) throw from.Fail($"template '{name}' contains a copy of itself");
            return _templates[name];
        }
        if (_templates.TryGetValue(name, out var cached)) return cached;
        var file = TemplateFile(name);
        if (!File.Exists(Path.Combine(Directory, file))) throw from.Fail($"no template '{name}' (expected {file})");
        if (_templateChain.Count >= MaxTemplateDepth)
            throw from.Fail($"templates nest more than {MaxTemplateDepth} deep: {DescribeChain(name)}");
        using var document = Parse(file);
        _templatesInProgress.Add(name);
        _templateChain.Add(name);
        try
        {
            return DocumentReader.BuildTemplate(this, file, document.RootElement, name, root =>
            {
                _templates[name] = root;
                _cachedInThisRead.Add((true, name));
            });
        }
        finally
        {
            _templatesInProgress.Remove(name);
            _templateChain.RemoveAt(_templateChain.Count - 1);
        }
    }

    // The chain's first and last few links: a long one would make a message of thousands of names.
    string DescribeChain(string next)
    {
        var links = _templateChain.Append(next).ToList();
        return links.Count <= 8
            ? string.Join(" > ", links)
            : $"{string.Join(" > ", links.Take(4))} > ... > {string.Join(" > ", links.TakeLast(3))}";
    }

    // ---------------------------------------------------------------- assets

    /// <summary>The shared asset assets/<paramref name="name"/>.asset.json, read on first use.</summary>
    public T GetAsset<T>(string name) where T : class => InRead(() =>
    {
        var site = new DocumentSite(AssetFile(name));
        var asset = Asset(name, site);
        return asset as T ?? throw site.Fail($"asset '{name}' is a {asset.GetType().Name}, not a {typeof(T).Name}");
    });

    internal object AssetForValue(string name, DocumentSite from) => Asset(name, from);

    object Asset(string name, DocumentSite from)
    {
        CheckName(name, from);
        if (_assets.TryGetValue(name, out var cached)) return cached;
        var file = AssetFile(name);
        if (!File.Exists(Path.Combine(Directory, file))) throw from.Fail($"no asset '{name}' (expected {file})");
        using var document = Parse(file);
        var json = document.RootElement;
        var site = new DocumentSite(file);
        if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("type", out var typeJson))
            throw site.Fail("an asset is a JSON object with a \"type\"");
        var typeName = DocumentReader.ReadString(typeJson, site.AtField("type"));
        var reader = DocumentReader.ForAsset(this, file);
        if (typeName == nameof(Material)) return AssetMaterial(name, json, site, reader);

        Type type;
        try { type = ComponentTypes.ResolveAsset(typeName); }
        catch (TypeNameException e) { throw site.AtField("type").Fail(e.Message); }
        var asset = Activator.CreateInstance(type, nonPublic: true)!;
        // Cached before its fields are read, so assets may name each other in a ring.
        Remember(name, asset);
        var fields = DocumentReader.FieldsOf(type);
        foreach (var p in json.EnumerateObject())
        {
            if (p.Name == "type") continue;
            var at = site.AtField(p.Name);
            if (!fields.TryGetValue(p.Name, out var field)) throw at.Fail($"{type.Name} has no field '{p.Name}'");
            field.SetValue(asset, reader.ReadValue(p.Value, field.FieldType, at, default));
        }
        return asset;
    }

    Material AssetMaterial(string name, JsonElement json, DocumentSite site, DocumentReader reader)
    {
        var material = new Material { Name = name };
        foreach (var p in json.EnumerateObject())
        {
            var at = site.AtField(p.Name);
            switch (p.Name)
            {
                case "type": break;
                case "name": material.Name = DocumentReader.ReadString(p.Value, at); break;
                case "shader":
                    var shader = DocumentReader.ReadString(p.Value, at);
                    if (!ShaderKinds.IsKnown(shader)) throw at.Fail($"unknown shader kind '{shader}'; the kinds are {ShaderKinds.Names()}");
                    material.Shader = shader;
                    break;
                case "color": material.Color = (Color)reader.ReadValue(p.Value, typeof(Color), at, default)!; break;
                case "floats": ReadTable(p.Value, at, typeof(float), (k, v) => material.SetFloat(k, (float)v)); break;
                case "colors": ReadTable(p.Value, at, typeof(Color), (k, v) => material.SetColor(k, (Color)v)); break;
                case "vectors": ReadTable(p.Value, at, typeof(Vector4), (k, v) => material.SetVector(k, (Vector4)v)); break;
                default: throw at.Fail("unknown key; a material has name, shader, color, floats, colors and vectors");
            }
        }
        Remember(name, material);
        return material;

        void ReadTable(JsonElement table, DocumentSite at, Type type, Action<string, object> set)
        {
            if (table.ValueKind != JsonValueKind.Object) throw at.Fail($"expected an object of named values, not {DocumentReader.Describe(table)}");
            foreach (var entry in table.EnumerateObject())
                set(entry.Name, reader.ReadValue(entry.Value, type, at.Into(entry.Name), default)!);
        }
    }

    void Remember(string name, object asset)
    {
        _assets[name] = asset;
        _cachedInThisRead.Add((false, name));
    }

    // ---------------------------------------------------------------- files

    /// <summary>
    /// Runs a read that may cache templates and assets. When the outermost read fails, what it cached is
    /// dropped again, so nothing half-read (or pointing at something half-read) is handed out later.
    /// </summary>
    T InRead<T>(Func<T> read)
    {
        _readDepth++;
        try { return read(); }
        catch
        {
            if (_readDepth == 1)
                foreach (var (template, name) in _cachedInThisRead)
                    if (template) _templates.Remove(name); else _assets.Remove(name);
            throw;
        }
        finally
        {
            if (--_readDepth == 0) _cachedInThisRead.Clear();
        }
    }

    /// <summary>
    /// Parses a document straight from its UTF-8 bytes, read into a pooled buffer: a big scene is neither
    /// widened to a string nor narrowed back, and its bytes leave no large garbage behind.
    /// </summary>
    ParsedDocument Parse(string file)
    {
        byte[] buffer;
        int length;
        try { (buffer, length) = ReadPooled(Path.Combine(Directory, file)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { throw new DocumentSite(file).Fail($"can't be read: {e.Message}", e); }
        var bytes = buffer.AsMemory(0, length);
        if (bytes.Span.StartsWith("\uFEFF"u8)) bytes = bytes[3..];
        try { return new ParsedDocument(JsonDocument.Parse(bytes, ParseOptions), buffer); }
        catch (JsonException e)
        {
            try
            {
                if (FindDuplicateKey(bytes.Span) is var (key, line))
                    throw new DocumentSite(file).Fail($"malformed JSON at line {line}: key '{key}' is written twice in one object", e);
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(buffer); }
            var detail = e.Message;
            int cut = detail.IndexOf(" LineNumber:", StringComparison.Ordinal);
            if (cut > 0) detail = detail[..cut];
            throw new DocumentSite(file).Fail($"malformed JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}: {detail}", e);
        }
    }

    /// <summary>A regular file's bytes (see <see cref="RegularFile"/>) in a buffer rented from the shared pool.</summary>
    static (byte[] Buffer, int Length) ReadPooled(string path)
    {
        switch (RegularFile.Problem(path))
        {
            case null: break;
            case "missing": throw new FileNotFoundException($"{path} is missing", path);
            case var what: throw new RefusedFileException($"{path} is {what}, not a regular file");
        }
        var pool = System.Buffers.ArrayPool<byte>.Shared;
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        long known = stream.CanSeek ? stream.Length : 0;
        var buffer = pool.Rent((int)Math.Clamp(known + 1, 4096, RegularFile.DocumentLimit + 1));
        int length = 0;
        try
        {
            while (true)
            {
                if (length == buffer.Length)
                {
                    var bigger = pool.Rent(buffer.Length * 2);
                    buffer.AsSpan(0, length).CopyTo(bigger);
                    pool.Return(buffer);
                    buffer = bigger;
                }
                int read = stream.Read(buffer, length, buffer.Length - length);
                if (read == 0) return (buffer, length);
                length += read;
                if (length > RegularFile.DocumentLimit) throw new RefusedFileException($"{path} is larger than {RegularFile.DocumentLimit:N0} bytes");
            }
        }
        catch
        {
            pool.Return(buffer);
            throw;
        }
    }

    /// <summary>A parsed document and the pooled bytes it reads from; disposing it returns both.</summary>
    readonly struct ParsedDocument(JsonDocument document, byte[] buffer) : IDisposable
    {
        public JsonElement RootElement => document.RootElement;

        public void Dispose()
        {
            document.Dispose();
            System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
        }
    }

    /// <summary>The first key written twice in one object, with its line; the parser refuses such documents without saying where.</summary>
    static (string Key, int Line)? FindDuplicateKey(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var open = new Stack<HashSet<string>?>();
        try
        {
            while (reader.Read())
            {
                switch (reader.TokenType)
                {
                    case JsonTokenType.StartObject: open.Push(new HashSet<string>(StringComparer.Ordinal)); break;
                    case JsonTokenType.StartArray: open.Push(null); break;
                    case JsonTokenType.EndObject or JsonTokenType.EndArray: open.Pop(); break;
                    case JsonTokenType.PropertyName:
                        var key = reader.GetString()!;
                        if (open.Peek() is { } keys && !keys.Add(key))
                            return (key, 1 + bytes[..(int)reader.TokenStartIndex].Count((byte)'\n'));
                        break;
                }
            }
        }
        catch (JsonException) { }
        return null;
    }

    /// <summary>Names are bare file names, so a document can never reach outside the content folder.</summary>
    static string CheckName(string name, DocumentSite site)
    {
        if (name.Length == 0 || name.StartsWith('.') || name.IndexOfAny(new[] { '/', '\\', ':' }) >= 0 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0)
            throw site.Fail($"'{name}' is not a content name: use a bare file name without folders");
        return name;
    }

    static string SceneFile(string name) => $"scenes/{name}.scene.json";
    static string TemplateFile(string name) => $"templates/{name}.template.json";
    static string AssetFile(string name) => $"assets/{name}.asset.json";
    string ScenePath(string name) => Path.Combine(Directory, SceneFile(name));
}
