using System.Numerics;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>The whole window frame (update and draw) of the game's scenes once they have settled.</summary>
[Collection(WindowCollection.Name)]
public sealed class SteadyFrameTests
{
    readonly WindowFixture _window;

    public SteadyFrameTests(WindowFixture window) => _window = window;

    // Every renderer kind (showcase), the start screen, and levels with the tap alone, rocks and old
    // pipes, waiting to start (the marker blinks) and started.
    [WindowTheory]
    [InlineData("showcase", false)]
    [InlineData("first", false)]
    [InlineData("level_01", false)]
    [InlineData("level_07", false)]
    [InlineData("level_12", false)]
    [InlineData("level_07", true)]
    [InlineData("level_12", true)]
    public void A_settled_frame_allocates_nothing(string scene, bool started)
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow(scene));
        var host = _window.Host;
        var input = new ScriptedInput();
        host.Attach(world, input);
        for (int i = 0; i < 30; i++) Frame(host);
        if (started)
        {
            var board = new Vector2(host.Width / 2f, host.Height * 0.6f);
            input.Press(board);
            Frame(host);
            input.Release(board);
        }
        // Two seconds for the opening moves, textures and first draws of everything.
        for (int i = 0; i < 120; i++) Frame(host);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 300; i++) Frame(host);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{scene}: {bytes} B over 300 frames ({bytes / 300} B a frame)");
    }

    static void Frame(WindowHost host)
    {
        host.Update(1f / 60f);
        host.Draw();
    }
}
