using System.Globalization;
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright;

/// <summary>A line of an input script that cannot be read.</summary>
public sealed class InputScriptException : Exception
{
    public InputScriptException(string message) : base(message) { }
}

/// <summary>
/// The <c>--input</c> format: one event a line, <c>#</c> starts a comment. A line is
/// <c>WHEN ACTION ARGS</c>. WHEN is a frame number (<c>30</c>, the first frame is 1) or seconds of game
/// time (<c>1.5s</c>: the first frame at or after it). Actions: <c>tap T</c> (press, release the next
/// frame), <c>press T</c>, <c>move T</c>, <c>release T</c>, <c>drag T to T [in N]</c> (press, move
/// evenly over N frames, default 10, release the frame after), <c>key K</c> (down, up the next frame),
/// <c>keydown K</c>, <c>keyup K</c>. A target T is <c>X Y</c> in pixels from the bottom-left, or
/// <c>@path/of/object</c> (quote it, <c>@"Canvas/Play button"</c>, when it has spaces). K is a key name:
/// W, A, S, D, Space, Up, Left, Digit1, ...
/// </summary>
public sealed class InputScript
{
    InputScript(IReadOnlyList<ScriptEvent> events, string fileName)
    {
        Events = events;
        FileName = fileName;
    }

    public IReadOnlyList<ScriptEvent> Events { get; }

    /// <summary>The name messages give the script's lines.</summary>
    public string FileName { get; }

    /// <summary>
    /// Refuses a drag longer than the whole run (<paramref name="lastFrame"/> frames; a drag pressed on the
    /// first frame releases on frame N + 2): it could
    /// never end, and its release would never come.
    /// </summary>
    /// <exception cref="InputScriptException">Names the first such line.</exception>
    public void CheckReach(long lastFrame)
    {
        foreach (var e in Events)
            if (e.Action == ScriptAction.Drag && e.Frames + 2L > lastFrame)
                throw Error(FileName, e.Line, $"a drag in {e.Frames} frames cannot end within the run's {lastFrame} frames");
    }

    public static InputScript Load(string path)
    {
        // A folder or a pipe would read as "access denied" or block; say what it is instead.
        switch (RegularFile.Problem(path))
        {
            case "missing": throw new InputScriptException($"{path}: no such input script");
            case { } what: throw new InputScriptException($"{path}: that is {what}, not an input script");
        }
        string text;
        try { text = RegularFile.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException($"{path}: cannot read the input script: {e.Message}");
        }
        return Parse(text, path);
    }

    public static InputScript Parse(string text, string fileName = "input")
    {
        var events = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (int n = 0; n < lines.Length; n++)
        {
            var line = lines[n];
            int hash = line.IndexOf('#');
            if (hash >= 0) line = line[..hash];
            List<string> tokens;
            try { tokens = Tokenize(line); }
            catch (FormatException e) { throw Error(fileName, n + 1, e.Message); }
            if (tokens.Count == 0) continue;
            try { events.Add(ParseLine(tokens, n + 1)); }
            catch (FormatException e) { throw Error(fileName, n + 1, e.Message); }
        }
        return new InputScript(events, fileName);
    }

    /// <summary>The latest time a line may name: the last frame a run can have, at 60 frames a second.</summary>
    public const double MaxSeconds = int.MaxValue / 60;

    static InputScriptException Error(string file, int line, string message) => new($"{file}:{line}: {message}");

    static ScriptEvent ParseLine(List<string> t, int line)
    {
        int i = 0;
        string when = t[i++];
        long? frame = null;
        double? seconds = null;
        if (when.EndsWith('s'))
        {
            // The parser takes "Infinity" whatever the styles say; a time is a finite count of seconds within a run's frames.
            if (!double.TryParse(when[..^1], NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double s) || !double.IsFinite(s))
                throw new FormatException($"'{when}' is not a time; write seconds like 1.5s");
            if (s > MaxSeconds)
                throw new FormatException($"'{when}' is past the longest run; a time is from 0s to {MaxSeconds.ToString(CultureInfo.InvariantCulture)}s");
            seconds = s;
        }
        else if (long.TryParse(when, NumberStyles.None, CultureInfo.InvariantCulture, out long f) && f is >= 1 and <= int.MaxValue) frame = f;
        else throw new FormatException($"'{when}' is not a frame (1 to {int.MaxValue}) or a time like 1.5s");

        if (i >= t.Count) throw new FormatException("missing action after the time");
        string actionText = t[i++];
        ScriptAction action = actionText.ToLowerInvariant() switch
        {
            "tap" => ScriptAction.Tap,
            "press" => ScriptAction.Press,
            "move" => ScriptAction.Move,
            "release" => ScriptAction.Release,
            "drag" => ScriptAction.Drag,
            "key" => ScriptAction.Key,
            "keydown" => ScriptAction.KeyDown,
            "keyup" => ScriptAction.KeyUp,
            _ => throw new FormatException($"unknown action '{actionText}'; use tap, press, move, release, drag, key, keydown or keyup"),
        };

        ScriptTarget? target = null, to = null;
        Key? key = null;
        int frames = 0;
        if (action is ScriptAction.Key or ScriptAction.KeyDown or ScriptAction.KeyUp)
        {
            if (i >= t.Count) throw new FormatException($"{actionText} needs a key name");
            if (!Enum.TryParse<Key>(t[i], ignoreCase: true, out var k) || !Enum.IsDefined(k) || t[i].All(char.IsAsciiDigit))
                throw new FormatException($"unknown key '{t[i]}'; keys are {string.Join(", ", Enum.GetNames<Key>())}");
            key = k;
            i++;
        }
        else
        {
            target = ParseTarget(t, ref i, actionText);
            if (action == ScriptAction.Drag)
            {
                if (i >= t.Count || t[i] != "to") throw new FormatException("drag needs 'to' and a second target");
                i++;
                to = ParseTarget(t, ref i, "drag ... to");
                frames = 10;
                if (i < t.Count && t[i] == "in")
                {
                    i++;
                    if (i >= t.Count || !int.TryParse(t[i], NumberStyles.None, CultureInfo.InvariantCulture, out frames) || frames < 1)
                        throw new FormatException($"'in' needs a number of frames from 1 to {int.MaxValue}{(i < t.Count ? $", not '{t[i]}'" : "")}");
                    i++;
                }
            }
        }
        if (i < t.Count) throw new FormatException($"unexpected '{t[i]}'");
        return new ScriptEvent(line, frame, seconds, action, target, to, frames, key);
    }

    static ScriptTarget ParseTarget(List<string> t, ref int i, string what)
    {
        if (i >= t.Count) throw new FormatException($"{what} needs a target: X Y or @path");
        if (t[i].StartsWith('@'))
        {
            var path = t[i++][1..];
            if (path.Length == 0) throw new FormatException("'@' needs an object path");
            return new ScriptTarget.Object(path);
        }
        if (i + 1 >= t.Count) throw new FormatException($"{what} needs X and Y");
        if (!float.TryParse(t[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float x) || !float.IsFinite(x)
            || !float.TryParse(t[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float y) || !float.IsFinite(y))
            throw new FormatException($"'{t[i]} {t[i + 1]}' is not a pixel position X Y");
        i += 2;
        return new ScriptTarget.Pixel(new Vector2(x, y));
    }

    /// <summary>Splits on white space; "@\"a b\"" and "\"a b\"" keep their spaces.</summary>
    static List<string> Tokenize(string line)
    {
        var tokens = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            var sb = new System.Text.StringBuilder();
            while (i < line.Length && !char.IsWhiteSpace(line[i]))
            {
                if (line[i] == '"')
                {
                    int end = line.IndexOf('"', i + 1);
                    if (end < 0) throw new FormatException("unclosed quote");
                    sb.Append(line, i + 1, end - i - 1);
                    i = end + 1;
                }
                else sb.Append(line[i++]);
            }
            tokens.Add(sb.ToString());
        }
        return tokens;
    }
}
