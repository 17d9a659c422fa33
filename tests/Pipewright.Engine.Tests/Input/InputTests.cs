/*
 * Drives simulated input through a test host and checks what the world's input object reports
 * after each step. Events are queued on host.Input first, a Step makes them visible, and the
 * asserts then read host.World.Input. Keys and the primary pointer both feed the button Fire1, so
 * each path is tested alone.
 */
using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Engine.Tests.Input;

public class InputTests
{
    /// <summary>
    /// Opposite keys cancel rather than one winning: "Up S" holds one key of each direction and
    /// must read 0.
    /// </summary>
    [Theory]
    [InlineData("", 0f, 0f, false)]
    [InlineData("W", 1f, 0f, false)]
    [InlineData("Down", -1f, 0f, false)]
    [InlineData("W S", 0f, 0f, false)]
    [InlineData("Up S", 0f, 0f, false)]
    [InlineData("D", 0f, 1f, false)]
    [InlineData("Left", 0f, -1f, false)]
    [InlineData("A Right", 0f, 0f, false)]
    [InlineData("W D LeftControl", 1f, 1f, true)]
    public void Axes_and_fire1_follow_the_keys_held(string keys, float vertical, float horizontal, bool fire)
    {
        var host = TestWorld.WithScene(_ => { });
        foreach (var k in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries)) host.Input.KeyDown(Enum.Parse<Key>(k));
        host.Step();
        var input = host.World.Input;
        Assert.Equal(vertical, input.GetAxis("Vertical"));
        Assert.Equal(horizontal, input.GetAxis("Horizontal"));
        Assert.Equal(fire, input.GetButton("Fire1"));
        Assert.Equal(fire, input.GetButtonDown("Fire1"));
        host.Step();
        Assert.False(input.GetButtonDown("Fire1")); // a went-down edge lasts one frame
    }

    [Fact]
    public void The_primary_pointer_is_fire1_and_its_edges_last_one_frame()
    {
        var host = TestWorld.WithScene(_ => { });
        var input = host.World.Input;
        host.Input.Press(new Vector2(10, 20));
        // NextFrame is read before any step, so the press shows in the first step, the second has
        // the pointer merely held, and the third sees the release.
        host.Input.ReleaseAt(host.Input.NextFrame + 2, new Vector2(30, 20));
        host.Step();
        Assert.True(input.PointerWentDown && input.PointerHeld && input.GetButtonDown("Fire1"));
        Assert.Equal(new Vector2(10, 20), input.PointerPosition);
        host.Step();
        Assert.False(input.PointerWentDown);
        Assert.True(input.GetButton("Fire1"));
        host.Step();
        Assert.True(input.PointerWentUp);
        Assert.False(input.PointerHeld || input.GetButton("Fire1"));
        // Movement in the release frame still counts: (30, 20) minus (10, 20) gives (20, 0).
        Assert.Equal(new Vector2(20, 0), input.PointerDelta);
        Assert.Throws<ArgumentException>(() => input.GetAxis("Sideways"));
        Assert.Throws<ArgumentException>(() => input.GetButton("Fire2"));
    }
}
