using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;
using Pipewright.Engine;
using Pipewright.Game.Store;

namespace Pipewright.Commands;

/// <summary>
/// <c>pipewright save dump FILE [--json]</c>: lists a save file's entries as kind, id and value,
/// in file order. Nothing is written back: the file is read once and never opened for writing.
/// </summary>
public static class SaveDumpCommand
{
    const string Usage = """
        usage: pipewright save dump FILE [--json]

          dump FILE  list a save file's entries as kind, id and value, in file order (read only)
          --json     the same as one JSON object with the file's path and length
          --help     print this text
        """;

    /// <returns>0 on success, 1 when the file cannot be loaded, 2 for a usage error.</returns>
    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Skip(1).Any(a => a is "--help" or "-h")) { stdout.WriteLine(Usage); return 0; }
        if (args.Length < 2 || args[0] != "save" || args[1] != "dump")
            return UsageError(stderr, args.Length >= 2 ? $"unknown save command '{args[1]}'" : "missing save command");

        string? path = null;
        bool json = false;
        foreach (string arg in args.Skip(2))
        {
            if (arg == "--json") json = true;
            else if (arg.StartsWith("--", StringComparison.Ordinal)) return UsageError(stderr, $"unknown option '{arg}'");
            else if (path == null) path = arg;
            else return UsageError(stderr, $"unexpected argument '{arg}'");
        }
        if (path == null) return UsageError(stderr, "missing FILE");

        // A missing file would load as an empty store; for a dump that is almost always a typo. A pipe or a
        // device is refused before it is opened: one blocks, the other never ends.
        switch (RegularFile.Problem(path))
        {
            case "missing": stderr.WriteLine($"pipewright: no save file at {path}"); return 1;
            case { } what: stderr.WriteLine($"pipewright: {path} is {what}, not a save file"); return 1;
        }

        byte[] bytes;
        DataSource data;
        try
        {
            bytes = ReadCapped(path, SaveFileCodec.MaxFileLength);
            data = SaveFileCodec.Read(bytes);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or FormatException)
        {
            stderr.WriteLine($"pipewright: cannot load save file {path}: {exception.Message}");
            return 1;
        }

        // The store reads what a cut-short file lacks as zeros; a dump that listed those would show entries
        // the file does not hold.
        if (CutShort(bytes) is { } cut)
        {
            stderr.WriteLine($"pipewright: save file {path} is cut short: {cut} (the game reads the missing part as zeros)");
            return 1;
        }

        var entries = Entries(data).ToList();
        if (json) WriteJson(stdout, path, bytes.Length, entries);
        else WriteText(stdout, entries);
        return 0;
    }

    /// <summary>The whole file, refused when it is longer than <paramref name="most"/> bytes (read up to there only).</summary>
    static byte[] ReadCapped(string path, int most)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1);
        if (stream.CanSeek && stream.Length > most)
            throw new IOException($"the file is {stream.Length:N0} bytes, longer than the biggest save file ({most:N0} bytes)");
        var buffer = new MemoryStream();
        var chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > most)
                throw new IOException($"the file is longer than the biggest save file ({most:N0} bytes)");
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    static readonly (string Name, int Width)[] Sections =
        [("int", 4), ("uint", 4), ("long", 8), ("ulong", 8), ("float", 4), ("double", 8), ("string", 0)];

    /// <summary>Where the file ends before its seven sections do ("the file ends at byte N inside the int section"), or null.</summary>
    static string? CutShort(byte[] bytes)
    {
        long position = 0;
        foreach (var (name, width) in Sections)
        {
            string end = $"the file ends at byte {bytes.Length} inside the {name} section";
            if (position + 2 > bytes.Length) return end;
            int count = bytes[position] | bytes[position + 1] << 8;
            position += 2;
            if (width > 0) position += (long)count * width;
            else
                for (int i = 0; i < count && position <= bytes.Length; i++)
                {
                    // Length prefix: 7 bits a byte, high bit set on all but the last (the loader refuses longer ones).
                    long length = 0;
                    for (int shift = 0; ; shift += 7)
                    {
                        if (position >= bytes.Length) return end;
                        byte b = bytes[position++];
                        length |= (long)(b & 0x7F) << shift;
                        if ((b & 0x80) == 0 || shift >= 28) break;
                    }
                    position += length;
                }
            position += 2L * count;
            if (position > bytes.Length) return end;
        }
        return null;
    }

    static int UsageError(TextWriter stderr, string problem)
    {
        stderr.WriteLine($"pipewright: {problem}");
        stderr.WriteLine(Usage);
        return 2;
    }

    readonly record struct Entry(string Kind, ushort Id, object Value);

    static IEnumerable<Entry> Entries(DataSource data)
    {
        for (int i = 0; i < data.CountInts; i++) yield return new("int", data.IntIds[i], data.Ints[i]);
        for (int i = 0; i < data.CountUInts; i++) yield return new("uint", data.UIntIds[i], data.UInts[i]);
        for (int i = 0; i < data.CountLong; i++) yield return new("long", data.LongIds[i], data.Longs[i]);
        for (int i = 0; i < data.CountULong; i++) yield return new("ulong", data.ULongIds[i], data.ULongs[i]);
        for (int i = 0; i < data.CountFloat; i++) yield return new("float", data.FloatIds[i], data.Floats[i]);
        for (int i = 0; i < data.CountDouble; i++) yield return new("double", data.DoubleIds[i], data.Doubles[i]);
        for (int i = 0; i < data.CountString; i++) yield return new("string", data.StringIds[i], data.Strings[i]);
    }

    static void WriteText(TextWriter stdout, List<Entry> entries)
    {
        foreach (var (kind, id, value) in entries)
            stdout.WriteLine($"{kind,-6} {id,5}  {TextValue(value)}");
        stdout.WriteLine(entries.Count == 1 ? "1 entry" : $"{entries.Count} entries");
    }

    // Strings are quoted and escaped so a value with a line break or trailing space stays one readable line.
    static string TextValue(object value) => value switch
    {
        string text => JsonSerializer.Serialize(text, JsonOptions),
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        double d => d.ToString("R", CultureInfo.InvariantCulture),
        IFormattable number => number.ToString(null, CultureInfo.InvariantCulture),
        _ => value.ToString() ?? "",
    };

    static readonly JsonSerializerOptions JsonOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    static void WriteJson(TextWriter stdout, string path, int length, List<Entry> entries)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
        {
            json.WriteStartObject();
            json.WriteString("file", Path.GetFullPath(path));
            json.WriteNumber("length", length);
            json.WriteStartArray("entries");
            foreach (var (kind, id, value) in entries)
            {
                json.WriteStartObject();
                json.WriteString("kind", kind);
                json.WriteNumber("id", id);
                json.WritePropertyName("value");
                switch (value)
                {
                    case int v: json.WriteNumberValue(v); break;
                    case uint v: json.WriteNumberValue(v); break;
                    case long v: json.WriteNumberValue(v); break;
                    case ulong v: json.WriteNumberValue(v); break;
                    // JSON has no NaN or infinities: those go out as their names in a string.
                    case float v when float.IsFinite(v): json.WriteNumberValue(v); break;
                    case double v when double.IsFinite(v): json.WriteNumberValue(v); break;
                    case float v: json.WriteStringValue(v.ToString(CultureInfo.InvariantCulture)); break;
                    case double v: json.WriteStringValue(v.ToString(CultureInfo.InvariantCulture)); break;
                    default: json.WriteStringValue((string)value); break;
                }
                json.WriteEndObject();
            }
            json.WriteEndArray();
            json.WriteEndObject();
        }
        stdout.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
    }
}
