using System.Globalization;
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright;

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
