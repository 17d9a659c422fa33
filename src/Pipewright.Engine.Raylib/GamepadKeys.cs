using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The first gamepad, played as the keys the game already knows, so every menu and level takes a
/// gamepad without code of its own: the D-pad and the left stick are the arrows, A is Enter (press the
/// focus), B and Start are Escape (back out, pause), X is R (turn), Y is H (hint), Back is U (undo),
/// and the shoulder buttons pick supply pieces: left 1, right 2, right trigger 3.
/// </summary>
public sealed class GamepadKeys
{
    /// <summary>How far the stick must lean to press an arrow, and how far back it must come to let go.</summary>
    public const float StickPress = 0.5f, StickRelease = 0.3f;

    public static readonly (GamepadButton Button, Key Key)[] Buttons =
    [
        (GamepadButton.LeftFaceUp, Key.Up), (GamepadButton.LeftFaceDown, Key.Down),
        (GamepadButton.LeftFaceLeft, Key.Left), (GamepadButton.LeftFaceRight, Key.Right),
        (GamepadButton.RightFaceDown, Key.Enter), (GamepadButton.RightFaceRight, Key.Escape),
        (GamepadButton.MiddleRight, Key.Escape), (GamepadButton.RightFaceLeft, Key.R),
        (GamepadButton.RightFaceUp, Key.H), (GamepadButton.MiddleLeft, Key.U),
        (GamepadButton.LeftTrigger1, Key.Digit1), (GamepadButton.RightTrigger1, Key.Digit2),
        (GamepadButton.RightTrigger2, Key.Digit3),
    ];

    readonly StickArrows _stick = new();

    /// <summary>Adds the gamepad's keys to the frame the keyboard filled.</summary>
    public void Sample(InputFrame frame)
    {
        const int pad = 0;
        if (!RL.IsGamepadAvailable(pad)) return;
        foreach (var (button, key) in Buttons)
        {
            if (RL.IsGamepadButtonDown(pad, button)) frame.KeysHeld.Add(key);
            if (RL.IsGamepadButtonPressed(pad, button)) frame.KeysWentDown.Add(key);
            if (RL.IsGamepadButtonReleased(pad, button)) frame.KeysWentUp.Add(key);
        }
        _stick.Sample(RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftX), RL.GetGamepadAxisMovement(pad, GamepadAxis.LeftY), frame);
    }
}

/// <summary>
/// A stick as four arrow keys: an arrow goes down when the stick leans past <see cref="GamepadKeys.StickPress"/>
/// its way and up when it comes back within <see cref="GamepadKeys.StickRelease"/>, so a stick resting
/// near the edge does not flicker a focus back and forth. The stick's y grows downwards, as raylib reads it.
/// </summary>
public sealed class StickArrows
{
    bool _up, _down, _left, _right;

    public void Sample(float x, float y, InputFrame frame)
    {
        Step(ref _left, -x, Key.Left, frame);
        Step(ref _right, x, Key.Right, frame);
        Step(ref _up, -y, Key.Up, frame);
        Step(ref _down, y, Key.Down, frame);
    }

    static void Step(ref bool held, float lean, Key key, InputFrame frame)
    {
        bool now = held ? lean > GamepadKeys.StickRelease : lean > GamepadKeys.StickPress;
        if (now && !held) frame.KeysWentDown.Add(key);
        if (!now && held) frame.KeysWentUp.Add(key);
        if (now) frame.KeysHeld.Add(key);
        held = now;
    }
}
