/*
 * Copies raylib's current mouse and keyboard state into the engine's InputFrame, once per call to
 * Sample, with a GamepadKeys instance adding its part last. Raylib refreshes that state only when
 * it polls events, at the end of drawing or through PollInputEvents, so two samples with no poll
 * between them see the same presses and releases.
 */
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The window's mouse and keyboard: the left mouse button is the primary pointer, positions are turned
/// to the engine's bottom-left origin, and the window's size is the screen size.
/// </summary>
public sealed class WindowInput : IInputSource
{
    /// <summary>
    /// Only keys paired here reach the world. Key.Enter is paired twice, so the main and the keypad
    /// key both report it.
    /// </summary>
    static readonly (Key Key, KeyboardKey Raylib)[] Keys =
    {
        (Key.W, KeyboardKey.W), (Key.A, KeyboardKey.A), (Key.S, KeyboardKey.S), (Key.D, KeyboardKey.D),
        (Key.Q, KeyboardKey.Q), (Key.E, KeyboardKey.E), (Key.R, KeyboardKey.R), (Key.F, KeyboardKey.F),
        (Key.Space, KeyboardKey.Space), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
        (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.LeftControl, KeyboardKey.LeftControl),
        (Key.LeftShift, KeyboardKey.LeftShift), (Key.Escape, KeyboardKey.Escape), (Key.Enter, KeyboardKey.Enter),
        (Key.Tab, KeyboardKey.Tab),
        (Key.Digit0, KeyboardKey.Zero), (Key.Digit1, KeyboardKey.One), (Key.Digit2, KeyboardKey.Two),
        (Key.Digit3, KeyboardKey.Three), (Key.Digit4, KeyboardKey.Four), (Key.Digit5, KeyboardKey.Five),
        (Key.Digit6, KeyboardKey.Six), (Key.Digit7, KeyboardKey.Seven), (Key.Digit8, KeyboardKey.Eight),
        (Key.Digit9, KeyboardKey.Nine),
        (Key.Z, KeyboardKey.Z), (Key.Y, KeyboardKey.Y), (Key.C, KeyboardKey.C), (Key.V, KeyboardKey.V),
        (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
        (Key.H, KeyboardKey.H), (Key.U, KeyboardKey.U),
        (Key.RightControl, KeyboardKey.RightControl), (Key.RightShift, KeyboardKey.RightShift),
        (Key.Enter, KeyboardKey.KpEnter),
    };

    readonly GamepadKeys _gamepad = new();

    public void Sample(InputFrame frame, long frameNumber)
    {
        // Read once, so the pointer flip and ScreenHeight use the same height.
        int height = RL.GetScreenHeight();
        frame.ScreenWidth = RL.GetScreenWidth();
        frame.ScreenHeight = height;
        frame.PointerPosition = Axes.FlipY(RL.GetMousePosition(), height);
        frame.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
        frame.PointerWentDown = RL.IsMouseButtonPressed(MouseButton.Left);
        frame.PointerWentUp = RL.IsMouseButtonReleased(MouseButton.Left);
        // Held keys are rebuilt from nothing on each sample, so a key let go since the last one
        // drops out.
        frame.KeysHeld.Clear();
        foreach (var (key, raylib) in Keys)
        {
            if (RL.IsKeyDown(raylib)) frame.KeysHeld.Add(key);
            if (RL.IsKeyPressed(raylib)) frame.KeysWentDown.Add(key);
            if (RL.IsKeyReleased(raylib)) frame.KeysWentUp.Add(key);
        }
        // Runs after the Clear above, which would otherwise wipe any held keys it adds.
        _gamepad.Sample(frame);
    }
}
