/*
 * Plays the sample_wiring scene and checks that held keys move the player and its follower alike,
 * and that neither leaves the camera's picture. The tests load the scene, hold keys, step the host
 * and compare positions, in world units for the movement and in screen pixels for the limits.
 */
using Pipewright.Engine;

namespace Pipewright.Game.Tests.Samples;

public sealed class WiringSampleTests
{
    [Fact]
    public void Injected_input_moves_the_single_player_and_the_follower_diagonally_and_the_body_names_its_object()
    {
        LogCapture? log = null;
        // Capture starts in the load callback because the "Player" line is asserted before any
        // step, so it has to be caught while the scene loads.
        var host = SampleScenes.Load("sample_wiring", world => log = world.Log.Capture());
        var player = host.Object("Player");
        var follower = host.Object("Follower");
        var (playerStart, followerStart) = (player.Node.Position, follower.Node.Position);

        Assert.Contains(log!.Lines, l => l is { Level: LogLevel.Info, Text: "Player" });
        Assert.Empty(log.Errors);
        Assert.Empty(log.Warnings);

        host.Input.KeyDown(Key.W);
        host.Input.KeyDown(Key.D);
        host.Step(60);

        foreach (var moved in new[] { player.Node.Position - playerStart, follower.Node.Position - followerStart })
        {
            Assert.Equal(1f, moved.X, 4);
            Assert.Equal(1f, moved.Y, 4);
            Assert.Equal(0f, moved.Z);
        }
    }

    [Theory]
    [InlineData(Key.D)]
    [InlineData(Key.A)]
    [InlineData(Key.W)]
    [InlineData(Key.S)]
    public void Held_keys_never_take_a_square_out_of_the_picture(Key key)
    {
        var host = SampleScenes.Load("sample_wiring");
        var camera = host.World.FindFirst<Camera>()!;
        host.Input.KeyDown(key);
        host.Step(600);
        foreach (var name in new[] { "Player", "Follower" })
        {
            var at = host.Object(name).Node.Position;
            // Two opposite corners are enough to bound an axis-aligned square one unit wide.
            foreach (var corner in new[] { new System.Numerics.Vector3(0.5f, 0.5f, 0), new(-0.5f, -0.5f, 0) })
            {
                var s = camera.WorldToScreenPoint(at + corner);
                Assert.InRange(s.X, 0, host.World.Input.ScreenWidth);
                Assert.InRange(s.Y, 0, host.World.Input.ScreenHeight);
            }
        }
        // It went as far as the edge, not just a little way.
        var edge = camera.WorldToScreenPoint(host.Object("Follower").Node.Position);
        // The smallest distance to any of the four sides is taken, so one check serves all four
        // keys.
        Assert.True(Math.Min(Math.Min(edge.X, host.World.Input.ScreenWidth - edge.X), Math.Min(edge.Y, host.World.Input.ScreenHeight - edge.Y)) < 120);
    }
}
