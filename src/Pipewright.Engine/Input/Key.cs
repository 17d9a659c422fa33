/*
 * Identifies keys in the held and edge sets that input sources fill.
 */
namespace Pipewright.Engine;

/// <summary>Keyboard keys the engine reports.</summary>
public enum Key
{
    /// <summary>
    /// W is 0, so default(Key) means W, not "no key".
    /// </summary>
    W, A, S, D, Q, E, R, F, Space, Up, Down, Left, Right, LeftControl, LeftShift, Escape, Enter, Tab,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Z, Y, C, V, Backspace, Delete,
    H, U, RightControl, RightShift,
}
