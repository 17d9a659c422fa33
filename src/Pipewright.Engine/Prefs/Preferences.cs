using System.Text.Json;

namespace Pipewright.Engine;

/// <summary>
/// 32-bit integers by key, kept in a small JSON file in the data folder. Every change is written at
/// once and atomically (a temporary file renamed over the old one). A damaged file reads as empty with
/// one warning. Without a path the values live in memory only.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "preferences.json";

    readonly string? _path;
    readonly Log _log;
    readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public Preferences(string? path, Log log)
    {
        _path = path;
        _log = log;
        Load();
    }

    public string? Path => _path;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out var old) && old == value) return;
        _values[key] = value;
        Save();
    }

    public void DeleteKey(string key) { if (_values.Remove(key)) Save(); }

    public void DeleteAll() { _values.Clear(); Save(); }

    public IReadOnlyDictionary<string, int> All => _values;

    void Load()
    {
        if (_path == null || !File.Exists(_path)) return;
        try
        {
            var values = JsonSerializer.Deserialize<Dictionary<string, int>>(File.ReadAllText(_path));
            if (values == null) throw new JsonException("the file holds null");
            foreach (var (k, v) in values) _values[k] = v;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _values.Clear();
            _log.Warning($"Preferences file {_path} is damaged and was read as empty: {e.Message}");
        }
    }

    void Save()
    {
        if (_path == null) return;
        try
        {
            var dir = System.IO.Path.GetDirectoryName(_path);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            var temp = _path + ".tmp";
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                JsonSerializer.Serialize(stream, _values, new JsonSerializerOptions { WriteIndented = true });
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Preferences could not be written to {_path}: {e.Message}");
        }
    }
}
