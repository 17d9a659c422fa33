/*
 * Checks that a stick turns into arrow keys with a gap between the press and release points, so a
 * stick resting near the threshold does not flicker, and that the button table reaches the game's
 * keys. Neither test opens a window.
 */
namespace Pipewright.Engine.Raylib.Tests;

public sealed class GamepadKeysTests
{
    [Fact]
    public void The_stick_presses_an_arrow_past_half_way_and_lets_go_only_near_the_centre()
    {
        var stick = new StickArrows();
        var frame = new InputFrame();
        (bool Down, bool Held, bool Up) Sample(float x, float y, Key key)
        {
            // The frame is reused and cleared, so each call sees only its own changes. The stick
            // remembers what it holds, so the samples below depend on their order.
            frame.KeysWentDown.Clear(); frame.KeysWentUp.Clear(); frame.KeysHeld.Clear();
            stick.Sample(x, y, frame);
            return (frame.KeysWentDown.Contains(key), frame.KeysHeld.Contains(key), frame.KeysWentUp.Contains(key));
        }
        Assert.Equal((false, false, false), Sample(0.45f, 0, Key.Right));
        Assert.Equal((true, true, false), Sample(0.6f, 0, Key.Right));
        Assert.Equal((false, true, false), Sample(0.4f, 0, Key.Right));  // resting near the edge: still held, no flicker
        Assert.Equal((false, false, true), Sample(0.2f, 0, Key.Right));
        Assert.Equal((true, true, false), Sample(0, -0.9f, Key.Up));     // raylib's y grows downwards
    }

    [Fact]
    public void Every_game_action_has_a_gamepad_button()
    {
        var keys = GamepadKeys.Buttons.Select(b => b.Key).ToHashSet();
        foreach (var key in new[] { Key.Up, Key.Down, Key.Left, Key.Right, Key.Enter, Key.Escape, Key.R, Key.H, Key.U, Key.Digit1, Key.Digit2, Key.Digit3 })
            Assert.Contains(key, keys);
        // No button may appear twice; a key may still have several buttons.
        Assert.Equal(GamepadKeys.Buttons.Length, GamepadKeys.Buttons.Select(b => b.Button).Distinct().Count());
    }
}
