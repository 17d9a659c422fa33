using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// The frame's input, sampled once at the start of every frame: the primary pointer (went down,
/// went up, held, position in pixels from the bottom-left), the screen size, keys, the axes
/// "Vertical" and "Horizontal" and the button "Fire1".
/// <para>
/// Edge queries (went down, went up, released) answer for the frame in frame steps. Inside
/// <see cref="Component.OnFixedStep"/> they answer for the physics step instead: an edge counts in the
/// first physics step that runs at or after its frame and in no other, so a press or release is seen
/// exactly once whether the frame runs no physics step (it waits for the next frame's) or several. Two
/// edges of one kind that both fall between two physics steps read as one.
/// </para>
/// </summary>
public sealed class Input
{
    readonly World _world;
    readonly InputFrame _frame = new();
    Vector2 _lastPointer;

    // Edges not yet seen by a physics step.
    readonly HashSet<Key> _stepKeysDown = new();
    readonly HashSet<Key> _stepKeysUp = new();
    bool _stepPointerDown, _stepPointerUp, _inStep;

    internal Input(World world) => _world = world;

    /// <summary>Where input comes from; null means none (nothing held, nothing pressed).</summary>
    public IInputSource? Source { get; set; }

    /// <summary>Reads the frame's input. Edges of a frame in which game time stands still (a pause) are not kept for physics steps, so the click that ends a pause is not replayed into the first step after it.</summary>
    internal void Sample(bool keepForSteps = true)
    {
        _lastPointer = _frame.PointerPosition;
        _frame.ClearEdges();
        Source?.Sample(_frame, _world.Time.FrameCount);
        if (!keepForSteps) return;
        foreach (var k in _frame.KeysWentDown) _stepKeysDown.Add(k);
        foreach (var k in _frame.KeysWentUp) _stepKeysUp.Add(k);
        _stepPointerDown |= _frame.PointerWentDown;
        _stepPointerUp |= _frame.PointerWentUp;
    }

    internal void BeginFixedStep() => _inStep = true;

    internal void EndFixedStep()
    {
        _inStep = false;
        _stepKeysDown.Clear();
        _stepKeysUp.Clear();
        _stepPointerDown = _stepPointerUp = false;
    }

    HashSet<Key> KeysWentDown => _inStep ? _stepKeysDown : _frame.KeysWentDown;
    HashSet<Key> KeysWentUp => _inStep ? _stepKeysUp : _frame.KeysWentUp;

    public bool PointerWentDown => _inStep ? _stepPointerDown : _frame.PointerWentDown;
    public bool PointerWentUp => _inStep ? _stepPointerUp : _frame.PointerWentUp;
    public bool PointerHeld => _frame.PointerHeld;
    public Vector2 PointerPosition => _frame.PointerPosition;

    /// <summary>How far the pointer moved since the last frame, in pixels.</summary>
    public Vector2 PointerDelta => _frame.PointerPosition - _lastPointer;

    public int ScreenWidth => _frame.ScreenWidth;
    public int ScreenHeight => _frame.ScreenHeight;

    public bool GetKey(Key key) => _frame.KeysHeld.Contains(key);

    /// <summary>Either Ctrl key is held (for shortcuts such as Ctrl+Z).</summary>
    public bool Control => GetKey(Key.LeftControl) || GetKey(Key.RightControl);
    public bool GetKeyDown(Key key) => KeysWentDown.Contains(key);
    public bool GetKeyUp(Key key) => KeysWentUp.Contains(key);
    public bool AnyKey => _frame.KeysHeld.Count > 0 || _frame.PointerHeld;
    public bool AnyKeyDown => KeysWentDown.Count > 0 || PointerWentDown;

    /// <summary>"Vertical" (W/S, up/down) or "Horizontal" (D/A, right/left), in −1..1.</summary>
    public float GetAxis(string name) => name switch
    {
        "Vertical" => Dir(Key.W, Key.Up) - Dir(Key.S, Key.Down),
        "Horizontal" => Dir(Key.D, Key.Right) - Dir(Key.A, Key.Left),
        _ => throw new ArgumentException($"Unknown axis '{name}'; use \"Vertical\" or \"Horizontal\".", nameof(name)),
    };

    float Dir(Key a, Key b) => GetKey(a) || GetKey(b) ? 1f : 0f;

    /// <summary>"Fire1": left Ctrl or the primary pointer, held.</summary>
    public bool GetButton(string name) => name == "Fire1"
        ? GetKey(Key.LeftControl) || PointerHeld
        : throw new ArgumentException($"Unknown button '{name}'; use \"Fire1\".", nameof(name));

    public bool GetButtonDown(string name) => name == "Fire1"
        ? GetKeyDown(Key.LeftControl) || PointerWentDown
        : throw new ArgumentException($"Unknown button '{name}'; use \"Fire1\".", nameof(name));

    /// <summary>"Fire1" was released (left Ctrl or the primary pointer went up).</summary>
    public bool GetButtonUp(string name) => name == "Fire1"
        ? GetKeyUp(Key.LeftControl) || PointerWentUp
        : throw new ArgumentException($"Unknown button '{name}'; use \"Fire1\".", nameof(name));
}
