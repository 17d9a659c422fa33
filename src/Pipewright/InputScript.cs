using System.Globalization;
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright;

/// <summary>Where a scripted pointer event happens: a pixel, or a named object's screen position.</summary>
public abstract record ScriptTarget
{
    /// <summary>Pixels from the bottom-left of the screen.</summary>
    public sealed record Pixel(Vector2 Position) : ScriptTarget;

    /// <summary>An object by scene path: a UI element's rectangle centre, else the first camera's view of its position.</summary>
    public sealed record Object(string Path) : ScriptTarget;
}

public enum ScriptAction { Tap, Press, Move, Release, Drag, Key, KeyDown, KeyUp }

/// <summary>One line of an input script: when (a frame, or seconds of game time) and what.</summary>
public sealed record ScriptEvent(int Line, long? Frame, double? Seconds, ScriptAction Action, ScriptTarget? Target, ScriptTarget? To, int Frames, Key? Key);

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

/// <summary>
/// Plays an <see cref="InputScript"/> into a <see cref="ScriptedInput"/>: each event is scheduled in the
/// frame its time comes, with object targets resolved to screen points then, so objects made during the
/// run can be aimed at. An object that is not there is logged as a warning and its event skipped.
/// </summary>
public sealed class ScriptPlayer : IInputSource
{
    readonly World _world;
    readonly List<ScriptEvent> _pending;
    // Drags under way: their moves are made as their frames come, so a long drag costs no memory up front.
    readonly List<Drag> _drags = new();

    readonly record struct Drag(long Start, Vector2 From, Vector2 To, int Frames);

    public ScriptPlayer(World world, InputScript script, ScriptedInput? input = null)
    {
        _world = world;
        _pending = script.Events.ToList();
        Input = input ?? new ScriptedInput();
    }

    /// <summary>The schedule events are played into.</summary>
    public ScriptedInput Input { get; }

    public bool Finished => _pending.Count == 0 && _drags.Count == 0 && !Input.HasPendingEvents;

    public void Sample(InputFrame frame, long frameNumber)
    {
        double now = _world.Time.Now;
        for (int i = 0; i < _pending.Count; i++)
        {
            var e = _pending[i];
            bool due = e.Frame is { } f ? frameNumber >= f : now + 1e-9 >= e.Seconds!.Value;
            if (!due) continue;
            _pending.RemoveAt(i--);
            Fire(e, frameNumber);
        }
        for (int i = 0; i < _drags.Count; i++)
        {
            var d = _drags[i];
            long k = frameNumber - d.Start;
            if (k < 1) continue;
            if (k <= d.Frames) Input.MoveAt(frameNumber, Vector2.Lerp(d.From, d.To, k / (float)d.Frames));
            else { Input.ReleaseAt(frameNumber, d.To); _drags.RemoveAt(i--); }
        }
        Input.Sample(frame, frameNumber);
    }

    void Fire(ScriptEvent e, long n)
    {
        switch (e.Action)
        {
            case ScriptAction.Key: Input.KeyDownAt(n, e.Key!.Value); Input.KeyUpAt(n + 1, e.Key.Value); return;
            case ScriptAction.KeyDown: Input.KeyDownAt(n, e.Key!.Value); return;
            case ScriptAction.KeyUp: Input.KeyUpAt(n, e.Key!.Value); return;
        }
        if (Resolve(e, e.Target!) is not { } a) return;
        switch (e.Action)
        {
            case ScriptAction.Tap: Input.PressAt(n, a); Input.ReleaseAt(n + 1, a); break;
            case ScriptAction.Press: Input.PressAt(n, a); break;
            case ScriptAction.Move: Input.MoveAt(n, a); break;
            case ScriptAction.Release: Input.ReleaseAt(n, a); break;
            case ScriptAction.Drag:
                if (Resolve(e, e.To!) is not { } b) return;
                Input.PressAt(n, a);
                _drags.Add(new Drag(n, a, b, e.Frames));
                break;
        }
    }

    Vector2? Resolve(ScriptEvent e, ScriptTarget target)
    {
        if (target is ScriptTarget.Pixel p) return p.Position;
        var path = ((ScriptTarget.Object)target).Path;
        var o = _world.Find(path);
        if (o == null)
        {
            _world.Log.Warning($"Input script line {e.Line}: no object '{path}' in scene '{_world.Scene.Name}'; event skipped.");
            return null;
        }
        return ScreenPosition(_world, o) ?? Skip(e, $"'{path}' has no screen position (it is no UI element and the scene has no camera)");
    }

    Vector2? Skip(ScriptEvent e, string why)
    {
        _world.Log.Warning($"Input script line {e.Line}: {why}; event skipped.");
        return null;
    }

    /// <summary>A UI element's rectangle centre, else the first camera's view of the object's position.</summary>
    public static Vector2? ScreenPosition(World world, SceneObject o)
    {
        if (o.GetComponent<UiRect>() is { } rect && rect.Canvas != null) return rect.ScreenCenter;
        if (world.FindFirst<Camera>() is not { } camera) return null;
        var p = camera.WorldToScreenPoint(o.Node.Position);
        return new Vector2(p.X, p.Y);
    }
}
