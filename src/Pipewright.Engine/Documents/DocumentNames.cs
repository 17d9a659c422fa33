using System.Runtime.InteropServices;
using System.Text;
using System.Text.Json;

namespace Pipewright.Engine;

/// <summary>
/// Keys and short token values (kinds, tags, method names) of documents as shared strings. A scene repeats
/// the same few dozen of them thousands of times, and decoding each afresh would make a string apiece. A small
/// table per thread keyed by the raw UTF-8 bytes; two tokens that land on one slot take turns in it. Escaped
/// and long text is decoded as usual.
/// </summary>
internal static class DocumentNames
{
    const int Slots = 512;
    const int MaxLength = 40;

    [ThreadStatic] static (byte[]? Key, string Value)[]? _slots;

    /// <summary>The name of <paramref name="property"/>.</summary>
    public static string Of(JsonProperty property)
    {
        var raw = JsonMarshal.GetRawUtf8PropertyName(property);
        return raw.Length > MaxLength || raw.Contains((byte)'\\') ? property.Name : Intern(raw);
    }

    /// <summary>The text of a JSON string <paramref name="value"/>.</summary>
    public static string Of(JsonElement value)
    {
        var raw = JsonMarshal.GetRawUtf8Value(value);
        var text = raw[1..^1]; // without the quotes
        return text.Length > MaxLength || text.Contains((byte)'\\') ? value.GetString()! : Intern(text);
    }

    static string Intern(ReadOnlySpan<byte> utf8)
    {
        var slots = _slots ??= new (byte[]?, string)[Slots];
        uint hash = 2166136261;
        foreach (byte b in utf8) hash = (hash ^ b) * 16777619;
        ref var slot = ref slots[hash % Slots];
        if (slot.Key != null && utf8.SequenceEqual(slot.Key)) return slot.Value;
        var value = Encoding.UTF8.GetString(utf8);
        slot = (utf8.ToArray(), value);
        return value;
    }
}
