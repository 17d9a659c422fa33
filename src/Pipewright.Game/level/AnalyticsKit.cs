using System.Text;
using System.Text.Json;
using Pipewright.Engine;

namespace Pipewright.Game.Level;

/// <summary>
/// The publisher's analytics kit, kept local: every event becomes one JSON line
/// (<c>{"event": name, "level": ..., "time": local time}</c>) appended to <see cref="FileName"/> in the
/// world's data folder. A world without a data folder records nothing. The kit never throws into the
/// game: a folder it cannot write to costs one warning, and later events are dropped quietly.
/// </summary>
public sealed class AnalyticsKit
{
    public const string FileName = "analytics.jsonl";

    public const string LevelStartedEvent = "level_started";
    public const string LevelCompleteEvent = "level_complete";

    static readonly UTF8Encoding NoBom = new(encoderShouldEmitUTF8Identifier: false);

    readonly string? _path;
    readonly Log _log;
    readonly Func<DateTimeOffset> _clock;
    bool _warned;

    public AnalyticsKit(string? dataDirectory, Log log, Func<DateTimeOffset>? clock = null)
    {
        ArgumentNullException.ThrowIfNull(log);
        _path = dataDirectory == null ? null : System.IO.Path.Combine(dataDirectory, FileName);
        _log = log;
        _clock = clock ?? (() => DateTimeOffset.Now);
    }

    /// <summary>The file events go to, or null when nothing is recorded.</summary>
    public string? Path => _path;

    /// <summary>The kit of <paramref name="world"/>, made on first use over its data folder.</summary>
    public static AnalyticsKit For(World world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var kit = world.GetService<AnalyticsKit>();
        if (kit == null)
        {
            kit = new AnalyticsKit(world.DataDirectory, world.Log);
            world.SetService(kit);
        }
        return kit;
    }

    /// <summary>A named event.</summary>
    public void LogEvent(string name) => Write(name, null, null);

    /// <summary>A level was started; level and score are whatever the game hands over.</summary>
    public void LevelStarted(object? level, object? score = null) => Write(LevelStartedEvent, level, score);

    /// <summary>A level was completed.</summary>
    public void LevelComplete(object? level, object? score = null) => Write(LevelCompleteEvent, level, score);

    void Write(string name, object? level, object? score)
    {
        if (_path == null) return;
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(_path)!);
            File.AppendAllText(_path, Line(name ?? "", level, score, _clock()) + "\n", NoBom);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException
                                      or System.Security.SecurityException or ArgumentException or JsonException)
        {
            if (_warned) return;
            _warned = true;
            _log.Warning($"Analytics events cannot be written to {_path}; they are dropped: {e.Message}");
        }
    }

    static string Line(string name, object? level, object? score, DateTimeOffset time)
    {
        using var buffer = new MemoryStream();
        // Relaxed escaping keeps the file readable ("+02:00", not "\u002B02:00"); it is never embedded in HTML.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("event", name);
            if (level != null) { json.WritePropertyName("level"); WriteValue(json, level); }
            if (score != null) { json.WritePropertyName("score"); WriteValue(json, score); }
            json.WriteString("time", time.ToString("yyyy-MM-ddTHH:mm:ss.fffzzz", System.Globalization.CultureInfo.InvariantCulture));
            json.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    // The game reports numbers and names; those are written directly, since the serializer's first call
    // builds its type tables by reflection on the frame a level starts. Anything else goes through it.
    static void WriteValue(Utf8JsonWriter json, object value)
    {
        switch (value)
        {
            case int i: json.WriteNumberValue(i); break;
            case long l: json.WriteNumberValue(l); break;
            case float f when float.IsFinite(f): json.WriteNumberValue(f); break;
            case double d when double.IsFinite(d): json.WriteNumberValue(d); break;
            case string s: json.WriteStringValue(s); break;
            case bool b: json.WriteBooleanValue(b); break;
            default: JsonSerializer.Serialize(json, value, value.GetType()); break;
        }
    }
}
