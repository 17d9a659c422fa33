using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Frame;
using Pipewright.Game.GridPrototype;

namespace Pipewright.Game.Tests.Grid;

/// <summary>
/// Builds small grid-prototype scenes in code: a system object with the wiring container, pieces, cells,
/// runners and blocks with the colliders of the grid scene (pieces and runners carry kinematic bodies).
/// </summary>
sealed class GridKit
{
    public readonly HeadlessHost Host;
    public World World => Host.World;

    public readonly LogCapture Log;

    GridKit(HeadlessHost host, LogCapture log) { Host = host; Log = log; }

    /// <summary>A loaded scene with a system object, then whatever <paramref name="build"/> adds; one frame stepped unless told.</summary>
    public static GridKit Build(Action<Scene> build, bool step = true, int width = 540, int height = 960)
    {
        var host = new HeadlessHost(new WorldOptions { Seed = 7 });
        var log = host.World.Log.Capture();
        host.Input.ScreenWidth = width;
        host.Input.ScreenHeight = height;
        host.World.Scenes.AddToBuild(new CodeScene("grid-test", scene =>
        {
            scene.CreateObject("System").AddComponent<MonoDI>();
            build(scene);
        }));
        Assert.True(host.World.LoadSceneNow(0));
        var kit = new GridKit(host, log);
        if (step) host.Step();
        return kit;
    }

    public static Quaternion Turn(float z) => Rotations.Euler(0f, 90f, z);

    public static Vector3 At(float y, float z) => new(CellCreate.X, y, z);

    /// <summary>A piece: tag, turn, a kinematic body and a thin box along its local Y of <paramref name="length"/>.</summary>
    public static Pipe Piece(Scene scene, string tag, float angle, Vector3 position, float length = 0.3f, int[]? stored = null)
    {
        var o = scene.CreateObject(tag);
        o.Tag = tag;
        o.Node.Position = position;
        o.Node.Rotation = Turn(angle);
        var pipe = o.AddComponent<Pipe>();
        if (stored != null) pipe.figure = stored;
        AddBody(o);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.3f, length, 0.2f);
        return pipe;
    }

    public static SceneObject Cell(Scene scene, float y, float z)
    {
        var o = scene.CreateObject($"Cell {y},{z}");
        o.Tag = "Plane";
        o.Node.Position = At(y, z);
        o.AddComponent<BoxCollider>().Size = new Vector3(0.2f, 1f, 1f);
        return o;
    }

    public static StartToEnd Runner(Scene scene, Vector3 position, string side, float? step = null)
    {
        var o = scene.CreateObject("Runner");
        o.Tag = "Start";
        o.Node.Position = position;
        AddBody(o);
        o.AddComponent<SphereCollider>().Radius = 0.1f;
        var runner = o.AddComponent<StartToEnd>();
        runner.side = side;
        if (step is { } s) runner.step = s;
        return runner;
    }

    public static void AddBody(SceneObject o)
    {
        var body = o.AddComponent<Body>();
        body.IsKinematic = true;
        body.UseGravity = false;
    }

    public int WarningsContaining(string text) =>
        Log.Lines.Count(l => l.Level == LogLevel.Warning && l.Text.Contains(text));
}
