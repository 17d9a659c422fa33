/*
 * Draws small scenes in a real window and judges them by the captured pixels and the number of
 * mesh draw calls. Each test builds its scene through the fixture's Show, captures it with the
 * host, then samples single pixels, counts them or compares two whole pictures. The window, host
 * and drawer come from the collection's fixture and outlive a single test, so a changed drawer
 * setting has to be put back. Together the tests require that drawing copies in one call, and
 * leaving out back faces, does not alter what is seen.
 */
using System.Numerics;
using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

/// <summary>Copies of a mesh drawn in one instanced call, back faces left out, and rounded interface corners.</summary>
[Collection(WindowCollection.Name)]
public sealed class MeshInstancesTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test but passes in the same fixture, so
    /// whatever carries over between tests lives here.
    /// </summary>
    readonly WindowFixture _window;

    public MeshInstancesTests(WindowFixture window) => _window = window;

    static void AddCamera(Scene scene, Vector3 at, Vector3 lookAt)
    {
        var o = scene.CreateObject("Camera");
        o.Node.Position = at;
        // The turn depends on where the camera stands, so the position has to be set first.
        o.Node.LookAt(lookAt);
        var c = o.AddComponent<Camera>();
        c.FieldOfView = 50;
        c.Background = new Color(0.1f, 0.1f, 0.15f);
    }

    /// <summary>
    /// Pieces given the same material and shape are candidates for one instanced call. What sets a
    /// single copy apart goes into the returned renderer's property block or node.
    /// </summary>
    static MeshRenderer Piece(Scene scene, string name, Primitive shape, Vector3 at, Material material)
    {
        var r = scene.CreateObject(name).AddComponent<MeshRenderer>();
        r.Shape = shape;
        r.Node.Position = at;
        r.SharedMaterial = material;
        return r;
    }

    (CapturedImage Picture, int Calls) Take(bool instancing)
    {
        var drawer = _window.Host.Drawer;
        drawer.Instancing = instancing;
        try
        {
            var picture = _window.Host.Capture();
            // The call count belongs to the capture just made, so it is read before anything else
            // is drawn.
            return (picture, drawer.MeshCalls);
        }
        finally { drawer.Instancing = true; }
    }

    /// <summary>Pixels of the two pictures more than <paramref name="tolerance"/> apart in some channel.</summary>
    static int Differing(CapturedImage a, CapturedImage b, int tolerance = 0)
    {
        // Walks the size of the first picture, so the second must be at least as large. Opacity is
        // not compared. With tolerance 0 a single level in one channel counts as a difference.
        int n = 0;
        for (int y = 0; y < a.Height; y++)
            for (int x = 0; x < a.Width; x++)
            {
                var (p, q) = (a.At(x, y), b.At(x, y));
                if (Math.Abs(p.R - q.R) > tolerance || Math.Abs(p.G - q.G) > tolerance || Math.Abs(p.B - q.B) > tolerance) n++;
            }
        return n;
    }

    [WindowFact]
    public void Copies_of_a_mesh_draw_in_one_call_each_and_look_exactly_as_they_do_drawn_one_by_one()
    {
        var lit = new Material { Shader = "lit", Color = new Color(0.8f, 0.6f, 0.3f) };
        var glossy = new Material { Shader = "lit", Color = new Color(0.5f, 0.55f, 0.6f) };
        glossy.SetFloat("_Gloss", 0.8f);
        var flat = new Material { Shader = "unlit", Color = new Color(0.2f, 0.7f, 0.4f) };
        // A single open triangle. Both fins use this one mesh object, so they can be drawn
        // together.
        var built = new Mesh
        {
            Vertices = new[] { new Vector3(-0.4f, 0, 0), new Vector3(0.4f, 0, 0), new Vector3(0, 0.7f, 0.2f) },
            Indices = new[] { 0, 1, 2 },
        };
        int meshes = 0;
        _window.Show(scene =>
        {
            AddCamera(scene, new Vector3(0, 7, -11), Vector3.Zero);
            // Every look a copy carries: its own colour, a selection over it, brightness, turns, uneven
            // sizes, a mirror, a depth offset, gloss; boxes on a grid, spheres, flat cylinders and a built mesh.
            for (int i = 0; i < 16; i++)
            {
                // Lays the boxes out four by four: i % 4 picks the column and i / 4, an integer
                // division, the row, each running from -2.4 to 2.4. Boxes 0, 5, 10 and 15 are
                // glossy.
                var box = Piece(scene, $"Box {i}", Primitive.Box, new Vector3(i % 4 * 1.6f - 2.4f, 0, i / 4 * 1.6f - 2.4f), i % 5 == 0 ? glossy : lit);
                box.Node.EulerAngles = new Vector3(i * 7f, i * 23f, i * 3f);
                // Box 6 has a negative Z scale, which turns its winding over, so it cannot share
                // the culling side of the others.
                box.Node.LocalScale = new Vector3(1f + i % 3 * 0.2f, 0.6f + i % 2 * 0.5f, i == 6 ? -1f : 1f);
                if (i % 3 == 1) box.PropertyBlock.SetColor("_Color", new Color(0.2f + i * 0.05f, 0.3f, 0.9f - i * 0.04f));
                if (i == 9) box.PropertyBlock.SetColor("_SelectionColor", new Color(1f, 1f, 0f, 0.6f));
                if (i == 10) box.PropertyBlock.SetFloat("_ColorBlicker", 0.25f);
                if (i == 13) box.PropertyBlock.SetFloat("_DepthOffset", 0.3f);
                meshes++;
            }
            for (int i = 0; i < 5; i++, meshes++)
                Piece(scene, $"Ball {i}", Primitive.Sphere, new Vector3(i * 1.3f - 2.6f, 1.4f, 1f), lit).PropertyBlock.SetFloat("_ColorBlicker", 0.4f + i * 0.05f);
            for (int i = 0; i < 3; i++, meshes++)
                Piece(scene, $"Post {i}", Primitive.Cylinder, new Vector3(i * 2f - 2f, 1.2f, -2.5f), flat).Node.LocalScale = new Vector3(0.4f, 1.5f, 0.4f);
            for (int i = 0; i < 2; i++, meshes++)
            {
                var r = Piece(scene, $"Fin {i}", Primitive.Mesh, new Vector3(i * 3f - 1.5f, 2.2f, -1f), lit);
                r.Mesh = built;
            }
        });
        // The same scene is captured twice with only the instancing flag changed, so a difference
        // between the pictures comes from the way it was drawn.
        var (alone, aloneCalls) = Take(instancing: false);
        var (together, togetherCalls) = Take(instancing: true);

        // One by one, each renderer costs a call: 16 boxes, 5 balls, 3 posts and 2 fins make 26.
        Assert.Equal(meshes, aloneCalls);
        // Boxes (lit, and mirrored ones culled the other way), spheres of a few levels of detail, posts, fins.
        Assert.True(togetherCalls <= 8, $"{meshes} meshes took {togetherCalls} calls");
        Assert.Equal(0, Differing(alone, together));
    }

    [WindowFact]
    public void A_copy_that_moves_changes_colour_or_goes_is_drawn_so_in_the_next_frame()
    {
        var material = new Material { Shader = "unlit", Color = Color.Red };
        var world = _window.Show(scene =>
        {
            var camera = scene.CreateObject("Camera");
            camera.Node.Position = new Vector3(0, 0, -10);
            var c = camera.AddComponent<Camera>();
            c.Orthographic = true; // 10 units high, 5.6 across
            c.Background = Color.Black;
            // The centres lie at -1.8, -0.6, 0.6 and 1.8. Each box is 0.8 wide, which leaves a gap
            // of 0.4, so a sample at one centre cannot hit a neighbour.
            for (int i = 0; i < 4; i++) Piece(scene, $"Box {i}", Primitive.Box, new Vector3(i * 1.2f - 1.8f, 0, 0), material).Node.LocalScale = Vector3.One * 0.8f;
        });
        var host = _window.Host;
        // Turns world units into a pixel. The image height spans 10 units, and both axes use it
        // because pixels are square; Y is flipped because rows count from the top. In a picture
        // 900 high, x = -1.8 lies 162 pixels left of the middle. This holds only while the camera
        // looks straight at the origin.
        Rgba At(CapturedImage image, float x, float y) =>
            image.At((int)(image.Width / 2f + x / 10f * image.Height), (int)(image.Height / 2f - y / 10f * image.Height));

        var first = host.Capture();
        Assert.True(Pixels.Reddish(At(first, -1.8f, 0)) && Pixels.Reddish(At(first, 1.8f, 0)));
        Assert.Equal(1, host.Drawer.MeshCalls);

        // Frames drawn from each buffer of the ring, the boxes changing between them.
        for (int frame = 0; frame < 4; frame++)
        {
            // Alternates between 1 and 3. Even at 1 the box reaches down only to 0.6, so its old
            // place at 0 must be black.
            float y = 1 + frame % 2 * 2;
            world.Find("Box 0")!.Node.Position = new Vector3(-1.8f, y, 0);
            // The colour goes into the block because the material is shared by all four boxes.
            world.Find("Box 1")!.GetComponent<MeshRenderer>()!.PropertyBlock.SetColor("_Color", frame % 2 == 0 ? Color.Green : Color.Blue);
            // Hidden in even frames and back in odd ones, so both leaving and rejoining the group
            // are covered.
            world.Find("Box 3")!.SetActive(frame % 2 == 1);
            var image = host.Capture();
            Assert.True(Pixels.Reddish(At(image, -1.8f, y)), $"frame {frame}: the moved box is not where it went");
            Assert.True(Pixels.Near(At(image, -1.8f, 0), Color.Black, 8), $"frame {frame}: the moved box is still where it was");
            Assert.True(Pixels.Near(At(image, -0.6f, 0), frame % 2 == 0 ? Color.Green : Color.Blue, 8), $"frame {frame}: the recoloured box drew {At(image, -0.6f, 0)}");
            // Box 2 is never touched: it must stay red while the data of the copies around it
            // changes.
            Assert.True(Pixels.Reddish(At(image, 0.6f, 0)));
            Assert.Equal(frame % 2 == 1, Pixels.Reddish(At(image, 1.8f, 0)));
        }
    }

    [WindowFact]
    public void Back_faces_are_left_out_only_where_they_cannot_show()
    {
        var inside = new Material { Shader = "unlit", Color = new Color(0.9f, 0.2f, 0.2f) };
        var lit = new Material { Shader = "lit", Color = new Color(0.3f, 0.6f, 0.9f) };
        // From inside a closed shape its inner faces are all there is to see.
        _window.Show(scene =>
        {
            AddCamera(scene, Vector3.Zero, Vector3.UnitZ);
            Piece(scene, "Dome", Primitive.Sphere, Vector3.Zero, inside).Node.LocalScale = Vector3.One * 20;
            // The box spans -4 to 4 across and -1 to 7 in depth, and the dome has a radius of 10,
            // so the camera at the origin is inside both.
            Piece(scene, "Room", Primitive.Box, new Vector3(0, 0, 3), inside).Node.LocalScale = Vector3.One * 8;
        });
        var image = _window.Host.Capture();
        Assert.True(Pixels.Near(image.At(image.Width / 2, image.Height / 2), new Color(0.9f, 0.2f, 0.2f), 6), "the camera inside sees nothing of its room");

        // A mirrored box is the same box: a winding turned over by the mirror must not hide its outside.
        CapturedImage Box(Vector3 scale)
        {
            _window.Show(scene =>
            {
                AddCamera(scene, new Vector3(2, 3, -5), Vector3.Zero);
                // Two boxes of one shape and material, so the mirrored case covers copies drawn
                // together as well.
                for (int i = 0; i < 2; i++) Piece(scene, $"Box {i}", Primitive.Box, new Vector3(i * 2.5f - 1.25f, 0, 0), lit).Node.LocalScale = scale;
            });
            return _window.Host.Capture();
        }
        var plain = Box(new Vector3(1.5f, 1f, 1f));
        // A box is symmetrical about its centre, so flipping the sign of X leaves its outline as
        // it was and reverses only the winding.
        var mirrored = Box(new Vector3(-1.5f, 1f, 1f));
        // The mirrored normal matrix rounds a shade or two otherwise; its inner faces would be far darker.
        Assert.Equal(0, Differing(plain, mirrored, tolerance: 2));
    }

    [WindowTheory]
    [InlineData(40f)]
    [InlineData(3f)]
    [InlineData(6f)]
    public void A_rounded_image_fills_its_rectangle_but_the_corners_outside_its_radius(float radius)
    {
        // Filled in by the build callback and read only after the capture, when the rectangle has
        // been laid out on the canvas.
        UiRect? rect = null;
        _window.Show(scene =>
        {
            var camera = scene.CreateObject("Camera").AddComponent<Camera>();
            camera.Background = Color.Black;
            var canvas = scene.CreateObject("Canvas");
            canvas.AddComponent<UiRect>();
            canvas.AddComponent<Canvas>();
            var panel = scene.CreateObject("Panel", canvas);
            rect = panel.AddComponent<UiRect>();
            rect.Size = new Vector2(300, 160);
            var image = panel.AddComponent<UiImage>();
            image.Color = Color.White;
            image.CornerRadius = radius;
        });
        var picture = _window.Host.Capture();
        var screen = rect!.ScreenRect;
        // The radius is given in canvas units, while the counts below are in pixels.
        float r = radius * rect.Canvas!.Scale;
        // The pixels whose centres the rectangle holds.
        int left = (int)MathF.Ceiling(screen.X - 0.5f), top = (int)MathF.Ceiling(picture.Height - screen.Y - screen.Height - 0.5f);
        // A pixel's centre lies at its index plus 0.5, so the first one inside an edge is the edge
        // minus 0.5, rounded up: an edge at 10.3 starts at pixel 10, one at 10.6 at pixel 11. The
        // same rule at the far edge gives the first pixel outside, and the difference is the
        // width.
        int width = (int)MathF.Ceiling(screen.X + screen.Width - 0.5f) - left;
        // ScreenRect measures Y from the bottom and the picture from the top, so the rectangle's
        // bottom edge is the picture height minus Y.
        int height = (int)MathF.Ceiling(picture.Height - screen.Y - 0.5f) - top;
        bool Lit(Rgba p) => p.R > 128;

        // Checks the block between the left and right corner columns, drawn in by a pixel to keep
        // clear of the edges. Every pixel in it must be lit.
        Assert.True(Pixels.Share(picture, left + (int)r + 1, top + 1, width - 2 * (int)r - 2, height - 2, Lit) == 1.0, "the rectangle is not filled");
        // Each corner square of side r: the quarter circle inside it filled, the rest not (to a pixel along the arc).
        int side = Math.Max(1, (int)r);
        foreach (var (x, y) in new[] { (left, top), (left + width - side, top), (left, top + height - side), (left + width - side, top + height - side) })
        {
            int filled = picture.Count(x, y, side, side, Lit);
            // The area of a quarter circle. For a side of 40 that is about 1257 pixels, give or
            // take 42, so a square corner with all 1600 filled fails.
            double expected = side * side * Math.PI / 4;
            Assert.True(Math.Abs(filled - expected) <= side + 2, $"corner at {x},{y}: {filled} pixels filled of {side}², {expected:F0} expected");
        }
    }
}
