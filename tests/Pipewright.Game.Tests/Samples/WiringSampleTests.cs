using Pipewright.Engine;

namespace Pipewright.Game.Tests.Samples;

public sealed class WiringSampleTests
{
    [Fact]
    public void InjectedInputMovesTheSinglePlayerAndTheFollowerDiagonallyAndTheBodyNamesItsObject()
    {
        LogCapture? log = null;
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
}
