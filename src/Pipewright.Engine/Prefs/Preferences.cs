using System.Text.Json;

namespace Pipewright.Engine;

/// <summary>
/// 32-bit integers by key, kept in a small JSON file in the data folder. Every change is written at
/// once and atomically (a temporary file renamed over the old one); <see cref="Batch"/> makes several
/// changes one write, so a kill never leaves half of them. Without a path the values live in memory only.
/// </summary>
/// <remarks>
/// Reading never loses what the file holds: a key whose value is not a 32-bit integer reads as absent
/// with one warning naming it and is written back as it was until the key is set; a file that is not a
/// JSON object at all is copied beside it as <c>preferences.json.damaged</c> before anything is written,
/// then reads as empty; a file that cannot be read is never replaced. A temporary file left by a write
/// that was killed is removed when the file is opened.
/// </remarks>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    /// <summary>What a damaged file is kept beside the preferences as.</summary>
    public const string DamagedSuffix = ".damaged";

    const string TemporarySuffix = ".tmp";

    /// <summary>A preferences file is a few hundred bytes; anything past this is not one (a device, a runaway file).</summary>
    public const long MaxFileBytes = 1L << 20;

    readonly string? _path;
    readonly Log _log;
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    // Keys of the file whose values are no integer: kept, untouched, for the next write.
    readonly Dictionary<string, JsonElement> _foreign = new(StringComparer.Ordinal);
    bool _unreadable;
    int _batchDepth;
    bool _batchChanged;

    readonly ThreadOwner? _owner;

    /// <summary>Preferences of no world, usable from any one thread; a world's are checked against its owner.</summary>
    public Preferences(string? path, Log log) : this(path, log, null) { }

    internal Preferences(string? path, Log log, ThreadOwner? owner)
    {
        _path = path;
        _log = log;
        _owner = owner;
        Load();
    }

    void Check(string what) => _owner?.Check(what);

    public string? Path => _path;

    public int GetInt(string key, int defaultValue = 0)
    {
        Check("Preferences.GetInt");
        return _values.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public bool HasKey(string key)
    {
        Check("Preferences.HasKey");
        return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        Check("Preferences.SetInt");
        bool wasForeign = _foreign.Remove(key);
        if (!wasForeign && _values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Changed();
    }

    public void DeleteKey(string key)
    {
        Check("Preferences.DeleteKey");
        bool removed = _values.Remove(key) | _foreign.Remove(key);
        if (removed) Changed();
    }

    public IReadOnlyDictionary<string, int> All => _values;

    /// <summary>How many times this run replaced the file (diagnostics and tests).</summary>
    public long Writes { get; private set; }

    /// <summary>
    /// Why changes are not reaching the file (the folder is read-only, full, gone...), with the path; null
    /// while they are. Set by the first write that fails, cleared by one that succeeds, so a player can be
    /// told in the window that progress is not being saved.
    /// </summary>
    public string? SaveProblem { get; private set; }

    /// <summary>
    /// Makes every change until the batch is disposed one write of the file: a kill leaves either all of
    /// them or none. Batches nest; the outermost one writes.
    /// </summary>
    public Batch BeginBatch()
    {
        Check("Preferences.BeginBatch");
        _batchDepth++;
        return new Batch(this);
    }

    /// <summary>A group of changes written together; see <see cref="BeginBatch"/>.</summary>
    public readonly struct Batch : IDisposable
    {
        readonly Preferences? _owner;
        internal Batch(Preferences owner) => _owner = owner;

        public void Dispose()
        {
            var p = _owner;
            if (p == null || p._batchDepth == 0) return;
            if (--p._batchDepth > 0 || !p._batchChanged) return;
            p._batchChanged = false;
            p.Save();
        }
    }

    void Changed()
    {
        if (_batchDepth > 0) _batchChanged = true;
        else Save();
    }

    void Load()
    {
        if (_path == null) return;
        RemoveLeftTemporary();
        if (!File.Exists(_path)) return;
        string text;
        try { text = RegularFile.ReadAllText(_path, MaxFileBytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Replacing a file that could not be read would lose it: changes stay in memory only.
            _unreadable = true;
            SaveProblem = $"{_path} cannot be read ({e.Message})";
            _log.Warning($"Preferences file {_path} cannot be read ({e.Message}); this run keeps changes in memory only.");
            return;
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text);
            var kind = document.RootElement.ValueKind;
            if (kind != JsonValueKind.Object)
            {
                document.Dispose();
                throw new JsonException($"the file holds {kind.ToString().ToLowerInvariant()}, not an object of keys");
            }
        }
        catch (JsonException e)
        {
            KeepDamaged(e.Message);
            return;
        }

        using (document)
        {
            foreach (var property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out int value))
                {
                    _values[property.Name] = value;
                    _foreign.Remove(property.Name);
                    continue;
                }
                _values.Remove(property.Name);
                _foreign[property.Name] = property.Value.Clone();
                _log.Warning($"Preferences file {_path}: key '{property.Name}' holds {property.Value.GetRawText()}, not a whole number; it reads as absent.");
            }
        }
    }

    void KeepDamaged(string why)
    {
        var copy = _path + DamagedSuffix;
        try
        {
            File.Copy(_path!, copy, overwrite: true);
            _log.Warning($"Preferences file {_path} is damaged ({why}); it was kept as {copy} and reads as empty.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _unreadable = true;
            SaveProblem = $"{_path} is damaged and could not be kept aside ({e.Message})";
            _log.Warning($"Preferences file {_path} is damaged ({why}) and could not be kept as {copy} ({e.Message}); this run keeps changes in memory only.");
        }
    }

    // A write killed between creating its temporary file and renaming it leaves the temporary behind; the
    // file itself is whole (old or new), so the temporary is only litter.
    void RemoveLeftTemporary()
    {
        var temp = _path + TemporarySuffix;
        try { if (File.Exists(temp)) File.Delete(temp); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences: could not remove the left-over {temp}: {e.Message}");
        }
    }

    void Save()
    {
        if (_path == null || _unreadable) return;
        var temp = _path + TemporarySuffix;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    json.WriteStartObject();
                    foreach (var (key, value) in _values) json.WriteNumber(key, value);
                    foreach (var (key, value) in _foreign)
                    {
                        json.WritePropertyName(key);
                        value.WriteTo(json);
                    }
                    json.WriteEndObject();
                }
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
            Writes++;
            if (SaveProblem != null) _log.Info($"Preferences are being written to {_path} again.");
            SaveProblem = null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Said once: every change of a run in a read-only folder would repeat the same line.
            var why = e.Message.TrimEnd('.');
            if (SaveProblem == null) _log.Warning($"Preferences could not be written to {_path}: {why}; progress is kept in memory only until a write succeeds.");
            SaveProblem = $"{_path}: {why}";
            try { File.Delete(temp); } catch (Exception left) when (left is IOException or UnauthorizedAccessException) { }
        }
    }
}
