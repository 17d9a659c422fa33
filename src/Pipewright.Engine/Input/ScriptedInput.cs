using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Input from a script, for the headless host: presses, releases, moves and keys at given frames.
/// Frame numbers are those of <see cref="Time.FrameCount"/> (the first frame a world runs is 1).
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    // A sorted list: the earliest frame is read by index, so sampling allocates nothing.
    readonly SortedList<long, List<Action<InputFrame>>> _events = new();
    long _lastSampled;
    Vector2 _position;
    bool _held;
    readonly HashSet<Key> _keys = new();

    public int ScreenWidth { get; set; } = 540;
    public int ScreenHeight { get; set; } = 960;

    /// <summary>The next frame that will be sampled.</summary>
    public long NextFrame => _lastSampled + 1;

    /// <summary>Schedules an action on the frame state at <paramref name="frame"/>.</summary>
    public void At(long frame, Action<InputFrame> action)
    {
        if (frame <= _lastSampled) throw new ArgumentOutOfRangeException(nameof(frame), frame, $"Frame {frame} has already run.");
        if (!_events.TryGetValue(frame, out var list)) _events[frame] = list = new List<Action<InputFrame>>();
        list.Add(action);
    }

    public void PressAt(long frame, Vector2 position) => At(frame, f => { _position = position; _held = true; f.PointerWentDown = true; });
    public void ReleaseAt(long frame, Vector2 position) => At(frame, f => { _position = position; _held = false; f.PointerWentUp = true; });
    public void MoveAt(long frame, Vector2 position) => At(frame, _ => _position = position);
    public void KeyDownAt(long frame, Key key) => At(frame, f => { if (_keys.Add(key)) f.KeysWentDown.Add(key); });
    public void KeyUpAt(long frame, Key key) => At(frame, f => { if (_keys.Remove(key)) f.KeysWentUp.Add(key); });

    /// <summary>Press in the next frame and release in the one after, at the same point.</summary>
    public void Tap(Vector2 position) { PressAt(NextFrame, position); ReleaseAt(NextFrame + 1, position); }

    /// <summary>Press in the next frame.</summary>
    public void Press(Vector2 position) => PressAt(NextFrame, position);

    /// <summary>Release in the next frame.</summary>
    public void Release(Vector2 position) => ReleaseAt(NextFrame, position);

    /// <summary>Move the held or hovering pointer in the next frame.</summary>
    public void Move(Vector2 position) => MoveAt(NextFrame, position);

    public void KeyDown(Key key) => KeyDownAt(NextFrame, key);
    public void KeyUp(Key key) => KeyUpAt(NextFrame, key);

    /// <summary>Press and release a key over two frames.</summary>
    public void KeyTap(Key key) { KeyDownAt(NextFrame, key); KeyUpAt(NextFrame + 1, key); }

    public bool HasPendingEvents => _events.Count > 0;

    public void Sample(InputFrame frame, long frameNumber)
    {
        _lastSampled = frameNumber;
        while (_events.Count > 0 && _events.GetKeyAtIndex(0) <= frameNumber)
        {
            var actions = _events.GetValueAtIndex(0);
            _events.RemoveAt(0);
            foreach (var e in actions) e(frame);
        }
        frame.PointerPosition = _position;
        frame.PointerHeld = _held;
        frame.KeysHeld.Clear();
        foreach (var key in _keys) frame.KeysHeld.Add(key);
        frame.ScreenWidth = ScreenWidth;
        frame.ScreenHeight = ScreenHeight;
    }
}
