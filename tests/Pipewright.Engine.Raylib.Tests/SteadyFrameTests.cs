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

    [WindowFact]
    public void Drawing_a_scene_whose_objects_come_and_go_and_a_long_line_allocates_nothing()
    {
        var world = new World();
        Assert.True(world.LoadSceneNow(new CodeScene("spawning", scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Node.Position = new Vector3(0, 0, -10);
            camera.AddComponent<Camera>().Orthographic = true;
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            var label = scene.CreateObject("Label", canvas);
            label.AddComponent<UiRect>();
            label.AddComponent<UiText>().Text = "spawning";
            // A line longer than the drawer's stack buffer.
            var trail = scene.CreateObject("Trail").AddComponent<LineRenderer>();
            for (int i = 0; i < 1000; i++) trail.Points.Add(new Vector3(i * 0.004f - 2, MathF.Sin(i * 0.05f), 0));
        })));
        var host = _window.Host;
        host.Attach(world, new ScriptedInput());
        SceneObject? last = null;
        long drawn = 0;
        for (int i = 0; i < 200; i++)
        {
            // A new object each frame and the last one gone: the hierarchy changes every frame.
            if (last != null) world.Destroy(last);
            last = world.CreateObject($"Shot {i % 2}");
            last.Node.Position = new Vector3(i % 5 - 2, 0, 0);
            last.AddComponent<MeshRenderer>().Shape = Primitive.Sphere;
            host.Update(1f / 60f);
            long before = GC.GetAllocatedBytesForCurrentThread();
            host.Draw();
            if (i >= 100) drawn += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(drawn == 0, $"drawing allocated {drawn} B over 100 frames");
    }

    static void Frame(WindowHost host)
    {
        host.Update(1f / 60f);
        host.Draw();
    }
}
