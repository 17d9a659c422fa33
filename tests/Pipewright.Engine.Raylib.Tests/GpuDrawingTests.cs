/*
 * Draws small scenes in the shared window and checks the outcome in three ways: by the colour of
 * captured pixels, by the drawer's own counters and program flags, and by the text of a dumped
 * draw list. Capture draws the frame, so log captures and dump requests have to be set up before
 * it. The drawer outlives each test, which is why counters are compared with an earlier reading
 * and a replaced program is put back.
 */
using System.Numerics;
using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>Meshes kept on the GPU and the shader programs of the kinds.</summary>
[Collection(WindowCollection.Name)]
public sealed class GpuDrawingTests
{
    readonly WindowFixture _window;

    public GpuDrawingTests(WindowFixture window) => _window = window;

    World Open(Action<Scene> build) => _window.Show(build);

    static void AddCamera(Scene scene)
    {
        var o = scene.CreateObject("Camera");
        // From z = -10 the camera looks towards larger z, so an object at z = -1 is nearer than
        // one at 0, and one at -30 is behind it.
        o.Node.Position = new Vector3(0, 0, -10);
        var c = o.AddComponent<Camera>();
        c.Orthographic = true;
        // Dark but not black: about 26 of 255 in each channel, which the colour limits in these
        // tests have to stay clear of.
        c.Background = new Color(0.1f, 0.1f, 0.1f);
    }

    [WindowFact]
    public void Every_shipped_and_registered_kind_compiles()
    {
        var programs = _window.Host.Drawer.Programs;
        // Takes in both the drawer's own kinds and whatever is registered by now, so a kind added
        // by another test is checked too if that test ran earlier.
        foreach (var kind in ShaderPrograms.Kinds.Select(k => k.Kind).Concat(ShaderKinds.All.Select(k => k.Name)))
            Assert.False(programs.For(kind).Plain, $"'{kind}' fell back to plain drawing");
        // The bend and line kinds feed their scenery properties from the material.
        foreach (var (kind, names) in new[]
        {
            ("bend", new[] { "_Color", "_SelectionColor", "_Alpha", "_DepthOffset", "_Center", "_Direction", "_Power" }),
            ("bend2", new[] { "_Color", "_DepthOffset", "_Center", "_Power", "_Offset" }),
            ("line", new[] { "_Color", "_LineSize" }),
            ("outline", new[] { "_Color", "_LineSize" }),
        })
        {
            var read = programs.For(kind).Properties.Select(p => p.Name).ToArray();
            // Only the named properties are required; a program may read more.
            foreach (var name in names) Assert.True(read.Contains(name), $"'{kind}' does not read {name}");
        }
    }

    [WindowFact]
    public void A_kind_registered_after_the_window_opened_draws_with_its_own_program_and_an_unknown_one_lit_with_one_warning()
    {
        // A flat kind of its own that draws everything in its "_Tint" property, whatever the colour.
        ShaderKinds.Register(new ShaderKind("test_tint",
            """
            in vec3 vertexPosition;
            uniform mat4 matModel;
            uniform mat4 matView;
            uniform mat4 matProjection;
            void main() { gl_Position = matProjection * matView * matModel * vec4(vertexPosition, 1.0); }
            """,
            """
            uniform vec4 _Tint;
            out vec4 finalColor;
            void main() { finalColor = _Tint; }
            """,
            lit: false));
        // Capturing starts before the scene is opened, so the warning is caught whenever the
        // unknown kind is first looked up.
        using var capture = _window.Log.Capture();
        Open(scene =>
        {
            AddCamera(scene);
            var own = scene.CreateObject("Own").AddComponent<MeshRenderer>();
            own.Node.Position = new Vector3(-2, 0, 0);
            own.Node.LocalScale = Vector3.One * 3;
            own.SharedMaterial = new Material { Shader = "test_tint", Color = Color.White };
            // Magenta against the material's white: a program that used the colour instead of the
            // property would draw white and fail.
            own.SharedMaterial.SetColor("_Tint", new Color(1f, 0f, 1f));
            var unknown = scene.CreateObject("Unknown").AddComponent<MeshRenderer>();
            unknown.Node.Position = new Vector3(2, 0, 0);
            unknown.Node.LocalScale = Vector3.One * 3;
            unknown.SharedMaterial = new Material { Shader = "unlti", Color = new Color(0.2f, 0.8f, 0.2f) };
        });
        var image = _window.Host.Capture();
        // The boxes' centres, two units either side of the middle of a view 10 units high.
        int apart = (int)(2f / 10f * image.Height);
        var own = image.At(image.Width / 2 - apart, image.Height / 2);
        var unknown = image.At(image.Width / 2 + apart, image.Height / 2);
        Assert.True(Pixels.Near(own, new Color(1f, 0f, 1f), 3), $"the registered kind drew {own}");
        // Light changes the brightness, so the test compares channels instead of an exact colour:
        // the material's green is four times its red and twice is enough. The floor of 60 rules
        // out the background.
        Assert.True(unknown.G > 2 * unknown.R && unknown.G > 60, $"the unknown kind drew {unknown}");
        Assert.False(programs().For("test_tint").Plain);
        // Other warnings are let through; the one naming this kind must come once, however many
        // objects or frames ask for it.
        Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'unlti' is not registered"));

        ShaderPrograms programs() => _window.Host.Drawer.Programs;
    }

    [WindowFact]
    public void A_program_that_fails_to_compile_is_one_warning_and_its_kind_draws_plain()
    {
        var programs = _window.Host.Drawer.Programs;
        using var capture = _window.Log.Capture();
        try
        {
            // Swaps the program in the shared drawer. A failed compile does not throw; it gives
            // back a program marked plain.
            var broken = programs.Replace("water", ShaderProgram.Source("mesh.vert"), "void main() { this is not glsl }");
            Assert.True(broken.Plain);
            Assert.Single(capture.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains("'water'"));

            Open(scene =>
            {
                AddCamera(scene);
                var r = scene.CreateObject("Water").AddComponent<MeshRenderer>();
                r.Node.LocalScale = Vector3.One * 4;
                r.SharedMaterial = new Material { Shader = "water", Color = new Color(0.2f, 0.4f, 0.8f) };
                r.PropertyBlock.SetFloat("_ColorBlicker", 0.25f);
            });
            var image = _window.Host.Capture();
            // Flat: the resolved colour (halved by the blicker) everywhere on the box, no sun.
            var centre = image.At(image.Width / 2, image.Height / 2);
            // The expected colour is about 26, 51 and 102 of 255. Shading would move it by more
            // than the tolerance of 3, and the grey background would miss on green and blue.
            Assert.True(Pixels.Near(centre, new Color(0.1f, 0.2f, 0.4f), 3), $"drew {centre}");
        }
        finally { programs.Restore("water"); }
        Assert.False(programs.For("water").Plain);
    }

    [WindowFact]
    public void Transparent_shapes_draw_far_to_near_whatever_their_hierarchy_order()
    {
        // Both creation orders are tried, since a drawer that simply followed the hierarchy would
        // get one of them right by chance.
        foreach (bool nearFirst in new[] { true, false })
        {
            Open(scene =>
            {
                AddCamera(scene);
                void Quad(string name, float z, Color color)
                {
                    var r = scene.CreateObject(name).AddComponent<MeshRenderer>();
                    r.Shape = Primitive.Quad;
                    r.Node.Position = new Vector3(0, 0, z);
                    r.Node.LocalScale = Vector3.One * 4;
                    r.SharedMaterial = new Material { Shader = "unlit", Color = color };
                    r.PropertyBlock.SetFloat("_Alpha", 0.5f);
                }
                if (nearFirst) Quad("near", -1, Color.Blue);
                Quad("far", 0, Color.Red);
                if (!nearFirst) Quad("near", -1, Color.Blue);
            });
            var image = _window.Host.Capture();
            var p = image.At(image.Width / 2, image.Height / 2);
            // The near blue is laid last: half blue over (half red over the background).
            Assert.True(p.B > 115 && p.R < 90, $"near first {nearFirst}: drew {p}");
        }
    }

    [WindowFact]
    public void A_built_mesh_is_uploaded_once_and_again_only_when_it_changes()
    {
        var mesh = new Mesh
        {
            Vertices = new[] { new Vector3(-2, -2, 0), new Vector3(2, -2, 0), new Vector3(2, 2, 0), new Vector3(-2, 2, 0) },
            Indices = new[] { 0, 1, 2, 0, 2, 3 },
            Colors = new[] { Color.Green, Color.Green, Color.Green, Color.Green },
        };
        Open(scene =>
        {
            AddCamera(scene);
            var r = scene.CreateObject("Built").AddComponent<MeshRenderer>();
            r.Shape = Primitive.Mesh;
            r.Mesh = mesh;
            r.SharedMaterial = new Material { Shader = "unlit" };
        });
        var host = _window.Host;
        // The count runs on across tests, so it is read here, before the first capture draws the
        // mesh, and the later checks are relative to it.
        int before = host.Drawer.Meshes.Uploads;
        bool Green(Rgba p) => Pixels.Near(p, Color.Green, 8);
        bool Red(Rgba p) => Pixels.Near(p, Color.Red, 8);

        var first = host.Capture();
        // A second frame with the mesh unchanged must not upload it again.
        host.Capture();
        Assert.Equal(before + 1, host.Drawer.Meshes.Uploads);
        Assert.True(Green(first.At(first.Width / 2, first.Height / 2)), "vertex colours reach the picture");

        // Changed in place and announced by its version.
        for (int i = 0; i < mesh.Colors.Length; i++) mesh.Colors[i] = Color.Red;
        // Writing into the array leaves the mesh holding the same array, so the raised version is
        // what announces the change.
        mesh.Version++;
        var recoloured = host.Capture();
        Assert.Equal(before + 2, host.Drawer.Meshes.Uploads);
        Assert.True(Red(recoloured.At(recoloured.Width / 2, recoloured.Height / 2)));

        // A replaced array is noticed on its own.
        mesh.Vertices = new[] { new Vector3(-2, -2, 0), new Vector3(-1, -2, 0), new Vector3(-1, -1, 0), new Vector3(-2, -1, 0) };
        var moved = host.Capture();
        Assert.Equal(before + 3, host.Drawer.Meshes.Uploads);
        Assert.False(Red(moved.At(moved.Width / 2, moved.Height / 2)));

        // The next world's first frames let the last one's meshes go (not ten seconds into play, when
        // unloading them would log, and allocate, in the middle of a steady frame).
        Open(AddCamera);
        // The new world has only a camera, so any mesh still loaded after these frames would be
        // left over from the old one.
        for (int i = 0; i < 3; i++) host.Capture();
        Assert.Equal(0, host.Drawer.Meshes.Loaded);
    }

    [WindowFact]
    public void A_dumped_draw_list_names_every_call_of_the_frame()
    {
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow("showcase"));
        _window.Host.Attach(world, new ScriptedInput());
        _window.Host.Update(0.5f);
        var path = Path.Combine(Path.GetTempPath(), $"pipewright-draw-list-{Guid.NewGuid():N}.txt");
        try
        {
            // Only asks for the dump; the capture that follows does the drawing that writes it.
            _window.Host.DumpNextDraw(path);
            _window.Host.Capture();
            var lines = File.ReadAllLines(path);
            Assert.Equal("pipewright-draw-list 1", lines[0]);
            // The first word of each line is its kind, and the remaining words depend on that
            // kind.
            var kinds = lines.Select(l => l.Split(' ')[0]).ToList();
            foreach (var kind in new[] { "window", "content", "clear", "camera", "geometry", "mesh", "depthmask", "batch", "endcamera", "rect", "circle", "text" })
                Assert.Contains(kind, kinds);
            // Each geometry comes before the first mesh that uses it; the sprite names its texture.
            var defined = new HashSet<string>();
            // Lines are read in file order and names are collected on the way, so a mesh line
            // standing before its geometry fails.
            foreach (var f in lines.Select(l => l.Split(' ')))
            {
                if (f[0] == "geometry") defined.Add(f[1]);
                if (f[0] == "mesh") Assert.Contains(f[1], defined);
            }
            // An instanced call names as many mesh lines of its geometry as it draws copies.
            for (int i = 0; i < lines.Length; i++)
            {
                var f = lines[i].Split(' ');
                if (f[0] != "instanced") continue;
                // An instanced line holds the geometry's name and then the number of copies. With
                // 3 copies, the next three mesh lines must exist and name that geometry; lines of
                // other kinds between them are passed over.
                var copies = lines.Skip(i + 1).Where(l => l.StartsWith("mesh ")).Take(int.Parse(f[2])).ToList();
                Assert.Equal(int.Parse(f[2]), copies.Count);
                Assert.All(copies, l => Assert.Equal(f[1], l.Split(' ')[1]));
            }
            Assert.Contains(lines, l => l.StartsWith("mesh ") && l.EndsWith(".png"));
            Assert.Contains(lines, l => l.StartsWith("text ") && l.EndsWith(" Pipewright"));
            // Only that frame: the next one writes nothing more.
            _window.Host.Capture();
            Assert.Equal(lines.Length, File.ReadAllLines(path).Length);
        }
        finally { File.Delete(path); }
    }
    [WindowFact]
    public void Round_shapes_draw_the_detail_their_size_on_screen_needs_and_shapes_outside_the_view_are_not_drawn()
    {
        SceneObject Ball(Scene scene, string name, Vector3 at, float size, Primitive shape = Primitive.Sphere)
        {
            var o = scene.CreateObject(name);
            o.Node.Position = at;
            o.Node.LocalScale = Vector3.One * size;
            o.AddComponent<MeshRenderer>().Shape = shape;
            return o;
        }
        var world = Open(scene =>
        {
            AddCamera(scene); // orthographic, 10 units high
            // A hundredth of the view's height, about 7 pixels in a picture 720 high, against some
            // 288 for the boulder.
            Ball(scene, "Pebble", new Vector3(-1.5f, -4, 0), 0.1f);
            Ball(scene, "Boulder", new Vector3(0.5f, 0, 0), 4f);
            // With its centre at 5.2 and a radius of 0.5 it reaches down to 4.7, inside the view's
            // edge at 5. Culling by the centre alone would lose it.
            Ball(scene, "Half out", new Vector3(0, 5.2f, 0), 1f); // its lower part still shows at the top edge
            Ball(scene, "Far away", new Vector3(200, 0, 0), 1f);
            // In line with the camera but 20 units behind it, so only a test of depth can leave it
            // out; the one before is far off to the side.
            Ball(scene, "Behind", new Vector3(0, 0, -30), 1f, Primitive.Box);
        });
        var path = Path.Combine(Path.GetTempPath(), $"pipewright-draw-list-{Guid.NewGuid():N}.txt");
        try
        {
            _window.Host.DumpNextDraw(path);
            _window.Host.Capture();
            var lines = File.ReadAllLines(path).Select(l => l.Split(' ')).ToList();
            // A geometry line gives a name and a vertex count, and each mesh line is turned into
            // the count of the geometry it names. A geometry listed twice would make ToDictionary
            // throw.
            var sizes = lines.Where(f => f[0] == "geometry").ToDictionary(f => f[1], f => int.Parse(f[2]));
            var drawn = lines.Where(f => f[0] == "mesh").Select(f => sizes[f[1]]).ToList();
            Assert.Equal(3, drawn.Count); // the pebble, the boulder and the one half out
            int pebble = drawn.Min(), boulder = drawn.Max();
            // The ball that is half out lies between the other two in size, so the smallest count
            // is taken as the pebble's and the largest as the boulder's.
            Assert.True(pebble * 4 <= boulder, $"a pebble of a few pixels draws {pebble} vertices, a boulder {boulder}");
            // The boulder gets the full sphere, whose dumped count equals the number of indices,
            // not of distinct vertices.
            Assert.Equal(PrimitiveMeshes.Get(Primitive.Sphere).Indices.Length, boulder);
        }
        finally { File.Delete(path); }
        // Being left out of the drawing must not remove the object from the world.
        Assert.NotNull(world.Find("Far away"));
    }
}
