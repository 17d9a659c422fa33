using System.Numerics;
using Pipewright.Engine.Raylib;
using Pipewright.Game.Level;
using Pipewright.Game.Scenery;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>The scenery's shaders on Mesa: bent meshes, line widths and outlines, and a level's grass at the win.</summary>
[Collection(WindowCollection.Name)]
public sealed class SceneryLooksTests
{
    static readonly Color Background = new(0.1f, 0.1f, 0.1f);

    readonly WindowFixture _window;

    public SceneryLooksTests(WindowFixture window) => _window = window;

    CapturedImage Draw(Action<Scene> build)
    {
        _window.Show(build);
        return _window.Host.Capture();
    }

    // An orthographic camera looking along +Z that shows 10 units from top to bottom.
    static void Camera(Scene scene)
    {
        var o = scene.CreateObject("Camera");
        o.Node.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.Orthographic = true;
        c.OrthographicSize = 5;
        c.Background = Background;
    }

    static bool Drawn(Rgba p) => !Pixels.Near(p, Background, 10);

    // A horizontal ground seen edge-on from the side, bent by a material of kind <paramref name="kind"/>.
    CapturedImage Ground(string kind, float power, Vector3 direction) => Draw(scene =>
    {
        Camera(scene);
        var r = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
        r.Shape = Primitive.Plane;
        r.Size = new Vector3(12, 1, 12);
        var material = new Material { Shader = kind, Color = Color.Green };
        material.SetVector(MeshBending.CenterProperty, Vector4.Zero);
        material.SetVector(RoundMesh.DirectionProperty, new Vector4(direction, 0));
        material.SetFloat(MeshBending.PowerProperty, power);
        material.SetFloat(RoundMeshV2.OffsetProperty, 2f);
        r.SharedMaterial = material;
    });

    [WindowFact]
    public void A_bent_ground_draws_where_the_flat_one_shows_only_its_edge()
    {
        // "bend" along +Y: the ground's far half rises into view above its edge; "bend2": beyond its flat
        // disc it drops into view below.
        foreach (var (kind, above) in new[] { ("bend", true), ("bend2", false) })
        {
            var flat = Ground(kind, 0f, Vector3.UnitY);
            var bent = Ground(kind, 0.08f, Vector3.UnitY);
            int unit = flat.Height / 10, y = flat.Height / 2 + (above ? -unit : unit);
            Assert.True(flat.Count(0, y - 3, flat.Width, 6, Drawn) == 0, $"{kind}: the flat ground shows off its edge");
            Assert.True(Pixels.Share(bent, 0, y - 3, bent.Width, 6, Drawn) > 0.3, $"{kind}: the bent ground does not reach a unit off its edge");
        }
    }

    [WindowFact]
    public void A_bent_ground_is_shaded_by_its_bent_normals()
    {
        // From the front, a dome falling away from its centre: flat, it would be one colour all over.
        var image = Draw(scene =>
        {
            var o = scene.CreateObject("Camera");
            o.Node.Position = new Vector3(0, 6, -10);
            o.Node.EulerAngles = new Vector3(30, 0, 0);
            o.AddComponent<Camera>().Background = Background;
            var r = scene.CreateObject("Ground").AddComponent<MeshRenderer>();
            r.Shape = Primitive.Plane;
            r.Size = new Vector3(14, 1, 14);
            var material = new Material { Shader = "bend", Color = Color.White };
            material.SetVector(MeshBending.CenterProperty, Vector4.Zero);
            material.SetVector(RoundMesh.DirectionProperty, new Vector4(0, -1, 0, 0));
            material.SetFloat(MeshBending.PowerProperty, 0.05f);
            r.SharedMaterial = material;
        });
        var shades = new HashSet<int>();
        for (int x = image.Width / 8; x < image.Width * 7 / 8; x += image.Width / 16)
        {
            var p = image.At(x, image.Height / 2);
            if (Drawn(p)) shades.Add(p.R / 8);
        }
        Assert.True(shades.Count >= 3, $"{shades.Count} shades across the dome");
    }

    [WindowFact]
    public void A_line_material_with_a_line_size_draws_the_line_that_wide()
    {
        CapturedImage Line(float? size) => Draw(scene =>
        {
            Camera(scene);
            var l = scene.CreateObject("Line").AddComponent<LineRenderer>();
            l.UseWorldSpace = true;
            l.Points.AddRange([new Vector3(-4, 0, 0), new Vector3(4, 0, 0)]);
            l.StartWidth = l.EndWidth = 0.2f;
            l.SharedMaterial = new Material { Shader = "line", Color = Color.Yellow };
            if (size is { } s) l.SharedMaterial.SetFloat(DistanceScaling.LineSize, s);
        });
        var thin = Line(null);
        var wide = Line(2f);
        int unit = thin.Height / 10, cx = thin.Width / 2, cy = thin.Height / 2;
        bool Yellow(Rgba p) => p.R > 200 && p.G > 200 && p.B < 80;
        Assert.True(Yellow(thin.At(cx, cy)));
        Assert.False(Yellow(thin.At(cx, cy - unit / 2)));
        // 2 units wide: one either side of the line, and no further.
        Assert.True(Yellow(wide.At(cx, cy - unit * 9 / 10)) && Yellow(wide.At(cx, cy + unit * 9 / 10)));
        Assert.False(Yellow(wide.At(cx, cy - unit * 11 / 10)));
    }

    [WindowFact]
    public void An_outline_rims_its_shape_by_its_line_size_and_leaves_the_shape_inside_showing()
    {
        var image = Draw(scene =>
        {
            Camera(scene);
            var ball = scene.CreateObject("Ball");
            ball.Node.LocalScale = Vector3.One * 4;
            ball.AddComponent<MeshRenderer>().SharedMaterial = new Material { Shader = "unlit", Color = Color.Blue };
            var outline = scene.CreateObject("Outline", ball);
            var r = outline.AddComponent<MeshRenderer>();
            r.Shape = Primitive.Sphere;
            r.SharedMaterial = new Material { Shader = "line", Color = Color.Yellow };
            r.SharedMaterial.SetFloat(DistanceScaling.LineSize, 0.5f);
        });
        int unit = image.Height / 10, cx = image.Width / 2, cy = image.Height / 2;
        bool Yellow(Rgba p) => p.R > 200 && p.G > 200 && p.B < 80;
        bool Blue(Rgba p) => p.B > 200 && p.R < 60 && p.G < 60;
        Assert.True(Blue(image.At(cx, cy)), $"centre {image.At(cx, cy)}");
        // The ball's radius is 2 units, the rim half a unit beyond it (the sphere's normals grow it by _LineSize in world units).
        Assert.True(Yellow(image.At(cx + unit * 9 / 4, cy)), $"rim {image.At(cx + unit * 9 / 4, cy)}");
        Assert.True(Yellow(image.At(cx, cy - unit * 9 / 4)));
        Assert.False(Yellow(image.At(cx + unit * 11 / 4, cy)));
    }

    [WindowFact]
    public void A_levels_grass_is_absent_before_the_win_and_shows_after_it_before_the_pop_up()
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow("level_01"));
        // Three straight pieces from supply place 3 lead the water from the tap to the drain.
        var script = Pipewright.InputScript.Parse("0.5s tap @Supply/3\n1.8s tap @Supply/3\n3.1s tap @Supply/3\n");
        _window.Host.Attach(world, new Pipewright.ScriptPlayer(world, script));
        _window.Host.Update(1f / 60f);
        double? won = null;
        world.FindFirst<FinishLevelHandler>()!.SignalBus.Sub<FinishLevelHandler.FinishSignal>(f => { if (f.IsWin) won ??= world.Time.Now; });

        // The tufts stand on the top edge of the board's one row (row 1 of the map): count grass-green
        // pixels in the band they grow into, above the tiles and clear of the hill below the board.
        var camera = world.FindFirst<Camera>()!;
        int Grass(CapturedImage image)
        {
            var low = camera.WorldToScreenPoint(new Vector3(0, -0.42f, 0.5f));
            var high = camera.WorldToScreenPoint(new Vector3(0, 0.08f, -4.5f));
            int y0 = image.Height - (int)high.Y, y1 = image.Height - (int)low.Y;
            return image.Count((int)low.X, y0, (int)(high.X - low.X), y1 - y0, p => p.G > p.R + 40 && p.G > p.B + 50 && p.B < 110);
        }

        // Just before the last piece is picked: two pieces down, no win possible yet.
        while (world.Time.Now < 3.0) _window.Host.Update(1f / 60f);
        Assert.Null(won);
        int before = Grass(_window.Host.Capture());
        while (won == null && world.Time.Now < 8) _window.Host.Update(1f / 60f);
        Assert.NotNull(won);
        while (world.Time.Now < won + 1.5) _window.Host.Update(1f / 60f);
        var after = _window.Host.Capture();
        Assert.False(world.FindAll<FinishView>().Any(v => v.IsShown), "the pop-up is already up");
        Assert.Equal(0, before);
        Assert.True(Grass(after) > 200, $"{Grass(after)} grass pixels after the win");
    }
}
