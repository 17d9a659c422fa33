/*
 * Draws small scenes built in code, and the game's showcase scene, in one real window and checks
 * the pixels that come out. A drawing test attaches a new world to the host shared through
 * WindowFixture, runs an update, then captures an image and counts or samples colours in it. Two
 * directions of y meet here: camera and UI points count up from the bottom and go to AtScreen,
 * while Count takes rows from the top, so a rectangle is first flipped by the image height.
 * Expected sizes are worked out for the fixture's 540 by 960 window.
 */
using System.Numerics;
using Pipewright.Engine.Raylib;

namespace Pipewright.Engine.Raylib.Tests;

[Collection(WindowCollection.Name)]
public sealed class WindowTests
{
    /// <summary>
    /// xUnit makes a new instance of this class for each test case but passes the same fixture in,
    /// so state left on the host carries over to the next test.
    /// </summary>
    readonly WindowFixture _window;

    public WindowTests(WindowFixture window) => _window = window;

    /// <summary>
    /// Comes to about 26 of 255 in each channel, dark enough to be told apart from the box colours
    /// and from half-blended white.
    /// </summary>
    static readonly Color Background = new(0.1f, 0.1f, 0.1f);

    (World World, ScriptedInput Input) Open(Action<Scene> build, string? content = null)
    {
        var world = new World(new WorldOptions { ContentDirectory = content });
        Assert.True(world.LoadSceneNow(new CodeScene("test", build)));
        var input = new ScriptedInput();
        // The new world takes the place of the one the previous test left on the host. The update
        // comes before the caller's capture, so what the build callback made has been through one
        // frame.
        _window.Host.Attach(world, input);
        _window.Host.Update(1f / 60f);
        return (world, input);
    }

    /// <summary>
    /// Angles are in degrees: a y of 90 turns the view from +Z to +X. The camera is returned so
    /// that a caller can set more on it, as the orthographic test does with OrthographicSize.
    /// </summary>
    static Camera AddCamera(Scene scene, Vector3 position, Vector3 euler, bool orthographic = false, float fov = 60f)
    {
        var o = scene.CreateObject("Camera");
        o.Node.Position = position;
        o.Node.EulerAngles = euler;
        var c = o.AddComponent<Camera>();
        c.Background = Background;
        c.Orthographic = orthographic;
        c.FieldOfView = fov;
        return c;
    }

    static SceneObject AddBox(Scene scene, Vector3 position, Color color, float size = 1f, Primitive shape = Primitive.Box)
    {
        var o = scene.CreateObject($"Box {position}");
        o.Node.Position = position;
        o.Node.LocalScale = Vector3.One * size;
        var r = o.AddComponent<MeshRenderer>();
        r.Shape = shape;
        // A new material for each box lets a test change one box's shader without touching the
        // others. Unlit keeps the drawn pixels at the plain colour, so they can be compared with
        // it directly.
        r.SharedMaterial = new Material { Shader = "unlit", Color = color };
        return o;
    }

    /// <summary>The rows of column x (from the top) whose pixel passes.</summary>
    static int ColumnRun(CapturedImage image, int x, Func<Rgba, bool> test) => image.Count(x, 0, 1, image.Height, test);

    [WindowFact]
    public void Raylib_log_lines_reach_the_engine_log()
    {
        // Reading Host opens the window if no earlier test did. Without this, the test run alone
        // would find no raylib lines in the log.
        _ = _window.Host;
        Assert.Contains(_window.Lines.Lines, l => l.Level == LogLevel.Info && l.Text.StartsWith("raylib: ") && l.Text.Contains("Initializing raylib"));
    }

    [WindowFact]
    public void Camera_shows_its_right_on_the_right_and_up_on_top()
    {
        // Looking along world +X, world -Z is on the right of the screen.
        Open(scene =>
        {
            AddCamera(scene, Vector3.Zero, new Vector3(0, 90, 0));
            AddBox(scene, new Vector3(6, 0, -2), Color.Red);
            AddBox(scene, new Vector3(6, 0, 2), Color.Blue);
            AddBox(scene, new Vector3(6, 2.5f, 0), Color.Green);
        });
        var image = _window.Host.Capture();
        int w = image.Width, h = image.Height;
        // The red box's front face is 5.5 units away, where half the view is about 1.79 units
        // wide. The box starts 1.5 units from the centre, so the window's edge cuts it, yet a
        // strip of about 43 by 151 pixels remains, well over 1000.
        Assert.True(image.Count(w / 2, 0, w / 2, h, Pixels.Reddish) > 1000, "red box (world -Z) should be on the right");
        Assert.Equal(0, image.Count(0, 0, w / 2, h, Pixels.Reddish));
        Assert.True(image.Count(0, 0, w / 2, h, p => Pixels.Near(p, Color.Blue)) > 1000, "blue box (world +Z) should be on the left");
        // The region stops 20 rows short of the middle, so a box drawn at the centre line cannot
        // pass by its upper edge alone.
        Assert.True(image.Count(0, 0, w, h / 2 - 20, p => Pixels.Near(p, Color.Green)) > 1000, "green box (world +Y) should be in the upper half");
    }

    [WindowFact]
    public void Orthographic_size_is_half_the_height_and_field_of_view_is_vertical()
    {
        Open(scene =>
        {
            // A size of 5 shows 10 units from top to bottom, so the box takes 2 / 10 of 960 rows,
            // which is 192. The range allows 3 rows either way.
            AddCamera(scene, new Vector3(0, 0, -10), Vector3.Zero, orthographic: true).OrthographicSize = 5f;
            AddBox(scene, Vector3.Zero, Color.Red, size: 2f);
        });
        var ortho = _window.Host.Capture();
        // 2 of 10 visible units of 960 pixels.
        Assert.InRange(ColumnRun(ortho, ortho.Width / 2, Pixels.Reddish), 189, 195);

        Open(scene =>
        {
            // At 90 degrees half the view is as high as the distance, so 2 / 18 of 960 rows gives
            // about 107. Were the angle horizontal, 32 units would fit in the height and the box
            // would measure only 60 rows, outside the range.
            AddCamera(scene, new Vector3(0, 0, -10), Vector3.Zero, fov: 90f);
            AddBox(scene, Vector3.Zero, Color.Red, size: 2f);
        });
        var perspective = _window.Host.Capture();
        // The front face is 9 units away: 2 of 18 visible units.
        Assert.InRange(ColumnRun(perspective, perspective.Width / 2, Pixels.Reddish), 104, 110);
    }

    [WindowFact]
    public void Lit_shapes_are_shaded_and_transparent_ones_blend()
    {
        Open(scene =>
        {
            AddCamera(scene, new Vector3(0, 0, -10), Vector3.Zero, orthographic: true);
            var lit = AddBox(scene, new Vector3(-2, 0, 0), Color.White, size: 2f, shape: Primitive.Sphere);
            // Changes the sphere's own material from AddBox; the second box stays unlit.
            lit.GetComponent<MeshRenderer>()!.SharedMaterial!.Shader = "lit";
            var faded = AddBox(scene, new Vector3(2, 0, 0), Color.White, size: 2f);
            // The property block sets the alpha on this renderer alone and leaves its material as
            // it was.
            faded.GetComponent<MeshRenderer>()!.PropertyBlock.SetFloat("_Alpha", 0.5f);
        });
        var image = _window.Host.Capture();
        var camera = _window.Host.World!.FindFirst<Camera>()!;
        var sphere = camera.WorldToScreenPoint(new Vector3(-2, 0, 0));
        // AtScreen counts y upwards, so adding 40 samples the upper part of the sphere and
        // subtracting 40 the lower.
        var top = image.AtScreen(sphere.X, sphere.Y + 40);
        var bottom = image.AtScreen(sphere.X, sphere.Y - 40);
        Assert.True(top.R > bottom.R + 30, $"the sun shines from above: top {top}, bottom {bottom}");
        var box = camera.WorldToScreenPoint(new Vector3(2, 0, 0));
        var blended = image.AtScreen(box.X, box.Y);
        // Half white over the dark background (the back faces blend too, so it is at least half).
        Assert.InRange((int)blended.R, 128, 230);
    }

    (World World, ScriptedInput Input, Camera Camera) OpenShowcase()
    {
        // Goes through the game's own bootstrap because the scene is loaded by name, where Open
        // hands over a scene built in code.
        var world = Pipewright.GameBootstrap.CreateWorld(new Pipewright.BootstrapOptions());
        Assert.True(world.LoadSceneNow("showcase"));
        var input = new ScriptedInput();
        _window.Host.Attach(world, input);
        _window.Host.Update(1f / 60f);
        return (world, input, world.FindFirst<Camera>()!);
    }

    static Color ToColor(Rgba p) => new(p.R / 255f, p.G / 255f, p.B / 255f);

    /// <summary>
    /// Compares red, green and blue but not alpha. The default tolerance of 0.02 is about 5 steps
    /// of 255, which leaves room for rounding to bytes.
    /// </summary>
    static void Same(Color expected, Color actual, float tolerance = 0.02f) =>
        Assert.True(MathF.Abs(expected.R - actual.R) < tolerance && MathF.Abs(expected.G - actual.G) < tolerance && MathF.Abs(expected.B - actual.B) < tolerance, $"expected {expected}, drew {actual}");

    [WindowFact]
    public void Showcase_draws_shapes_text_and_button_looks()
    {
        var (world, input, camera) = OpenShowcase();
        var host = _window.Host;
        var image = host.Capture();

        var box = camera.WorldToScreenPoint(world.Find("Box")!.Node.Position);
        // The box is lit and turned: its faces are reds of different brightness.
        static bool Red(Rgba p) => p.R > 60 && p.R > 2 * p.G && p.R > 2 * p.B;
        // The square is 30 pixels wide around the box's centre. A centre at y 500 in a 960-pixel
        // image gives rows 445 to 474 from the top, hence the height minus y minus 15.
        Assert.True(Pixels.Share(image, (int)box.X - 15, image.Height - (int)box.Y - 15, 30, 30, Red) > 0.95);

        var title = world.Find("Canvas/Title")!.GetComponent<UiRect>()!.ScreenRect;
        // ScreenRect's Y is its lower edge, counted from the bottom, so the first row is the
        // height less the upper edge: a title at Y 800 and 60 high starts at row 100.
        int textPixels = image.Count((int)title.X, image.Height - (int)(title.Y + title.Height), (int)title.Width, (int)title.Height, p => p.R > 200 && p.G > 200 && p.B > 200);
        // The lower bound catches text that was not drawn, and the upper one a title drawn as a
        // filled block.
        Assert.InRange(textPixels / (title.Width * title.Height), 0.03, 0.5);

        // The line is camera-facing and tapers from 0.4 to 0.1 units: about 33 pixels down to 8.
        var start = camera.WorldToScreenPoint(new Vector3(-2.3f, -0.48f, 0));
        var end = camera.WorldToScreenPoint(new Vector3(2.3f, -0.48f, 0));
        // The limit on blue keeps white pixels out, since they pass the other two tests.
        static bool Yellow(Rgba p) => p.R > 200 && p.G > 200 && p.B < 140;
        // Counts matching pixels over the whole column, not one unbroken run, so other yellow
        // things in these two columns would add to the thickness.
        int thick = ColumnRun(image, (int)start.X, Yellow), thin = ColumnRun(image, (int)end.X, Yellow);
        Assert.InRange(thick, 26, 38);
        Assert.InRange(thin, 5, 14);

        var play = world.Find("Canvas/Play")!;
        var button = play.GetComponent<UiButton>()!;
        var rect = play.GetComponent<UiRect>()!.ScreenRect;
        var probe = new Vector2(rect.X + 12, rect.Y + 12); // inside the button, clear of its label
        // The update has to come before the capture: it lets the button take in the pointer change
        // the test has just scripted. Without it the picture would show the previous look.
        Color Look()
        {
            host.Update(1f / 60f);
            return ToColor(host.Capture().AtScreen(probe.X, probe.Y));
        }

        Same(button.Color, Look());
        input.Move(probe);
        Same(button.Color * button.HoverColor, Look());
        input.Press(probe);
        Same(button.Color * button.PressedColor, Look());
        // The pointer is still inside the button after the release, so the look goes back to
        // hovered, not to the plain colour.
        input.Release(probe);
        Same(button.Color * button.HoverColor, Look());
        // If the two tints gave the same colour, the pressed check above would prove nothing.
        Assert.NotEqual(button.Color * button.HoverColor, button.Color * button.PressedColor);
    }

    [WindowFact]
    public void Showcase_draws_its_texture_upright_its_material_looks_and_a_locked_button_greyed()
    {
        var (world, input, camera) = OpenShowcase();
        var host = _window.Host;
        // At reads this one image, so the looks it checks all come from the same frame.
        var image = host.Capture();
        Color At(Vector3 point)
        {
            var s = camera.WorldToScreenPoint(point);
            return ToColor(image.AtScreen(s.X, s.Y));
        }

        // The texture's quadrants: magenta top-left, white top-right and bottom-left, cyan bottom-right.
        var sprite = world.Find("Sprite")!.Node.Position;
        // Each sample lies a quarter unit from the sprite's centre, inside one quadrant. Drawn
        // upside down, the magenta would land at the lower left, where white is expected.
        Same(new Color(230 / 255f, 51 / 255f, 217 / 255f), At(sprite + new Vector3(-0.25f, 0.25f, 0)), 0.04f);
        Same(Color.White, At(sprite + new Vector3(0.25f, 0.25f, 0)), 0.04f);
        Same(Color.White, At(sprite + new Vector3(-0.25f, -0.25f, 0)), 0.04f);
        Same(new Color(51 / 255f, 217 / 255f, 230 / 255f), At(sprite + new Vector3(0.25f, -0.25f, 0)), 0.04f);

        // Tint: white under a half-strength (0.2, 0.6, 1) selection colour.
        Same(new Color(0.6f, 0.8f, 1f), At(world.Find("Quad")!.Node.Position));

        // Brightness 0.25 draws the lit blue at half its brightness; the centre faces the camera.
        var blue = new Color(0.2f, 0.4f, 0.95f) * (0.5f * SceneDrawer.Shade(-Vector3.UnitZ));
        // The expected blue gets its light from SceneDrawer.Shade for a surface facing -Z, so it
        // follows a change to the shading instead of holding a fixed colour.
        Same(blue, At(world.Find("Cylinder")!.Node.Position), 0.04f);

        // A button that is not interactable is greyed, and a press over it changes nothing.
        var locked = world.Find("Canvas/Locked")!;
        var rect = locked.GetComponent<UiRect>()!.ScreenRect;
        var probe = new Vector2(rect.X + 12, rect.Y + 12);
        var look = locked.GetComponent<UiButton>()!.CurrentColor;
        var background = camera.Background;
        // Blends the button's colour over the camera's background by its alpha: a channel of 0.8
        // at alpha 0.5 over 0.1 gives 0.45. This holds only while nothing else is drawn behind the
        // button.
        var greyed = new Color(
            background.R + (look.R - background.R) * look.A,
            background.G + (look.G - background.G) * look.A,
            background.B + (look.B - background.B) * look.A);
        Same(greyed, ToColor(image.AtScreen(probe.X, probe.Y)));
        input.Move(probe);
        input.Press(probe);
        host.Update(1f / 60f);
        // The expected colour was worked out before the pointer moved, so a hover or pressed tint
        // would show as a difference.
        Same(greyed, ToColor(host.Capture().AtScreen(probe.X, probe.Y)));
        input.Release(probe);
    }

    [WindowFact]
    public void The_mouse_reaches_the_engine_from_the_bottom_left_with_the_window_size()
    {
        // Opens the window first, because raylib's mouse calls need one.
        _ = _window.Host;
        Raylib_cs.Raylib.SetMousePosition(100, 200); // raylib counts from the top-left
        // Starts with a size that cannot be the window's, so the check below passes only if Sample
        // writes the real one.
        var frame = new InputFrame { ScreenWidth = 1, ScreenHeight = 1 };
        new WindowInput().Sample(frame, 1);
        Assert.Equal((540, 960), (frame.ScreenWidth, frame.ScreenHeight));
        // The y is flipped by the window height: 960 - 200 = 760.
        Assert.Equal(new Vector2(100, 760), frame.PointerPosition);
    }

    [WindowFact]
    public void Particles_show_while_playing_and_vanish_when_stopped()
    {
        var (world, _) = Open(scene =>
        {
            AddCamera(scene, new Vector3(0, 0, -10), Vector3.Zero);
            var o = scene.CreateObject("Sparks");
            var p = o.AddComponent<ParticleEffect>();
            // With the same colour at start and end, a particle is green at whatever age the
            // capture finds it.
            p.Color = p.EndColor = Color.Green;
            // No spread and no speed keep the particles from flying out of the camera's view.
            p.Spread = 0;
            p.Speed = 0;
            p.Size = 1f;
            p.PlayOnCreate = true;
        });
        // Gives the effect half a second to emit before the picture is taken.
        _window.Host.Update(0.5f);
        bool Green(Rgba p) => Pixels.Near(p, Color.Green, 40);
        var playing = _window.Host.Capture();
        Assert.True(playing.Count(0, 0, playing.Width, playing.Height, Green) > 1000);
        world.FindFirst<ParticleEffect>()!.Stop();
        // No update runs between Stop and this capture, so the particles must be gone at once and
        // not merely fade out.
        var stopped = _window.Host.Capture();
        Assert.Equal(0, stopped.Count(0, 0, stopped.Width, stopped.Height, Green));
    }

    [WindowFact]
    public void Debug_lines_draw_only_with_debug_drawing_on()
    {
        // DebugDraw belongs to the shared host, so the finally block turns it off even when an
        // assertion throws. Otherwise later tests would draw with it on.
        var host = _window.Host;
        try
        {
            foreach (bool on in new[] { false, true })
            {
                host.DebugDraw = on;
                // Each round opens its own world, so the line drawn in the first round cannot show
                // up in the second.
                var (world, _) = Open(scene => AddCamera(scene, new Vector3(0, 0, -10), Vector3.Zero, orthographic: true));
                // The long duration keeps the line alive until the capture.
                world.Debug.DrawLine(new Vector3(-3, 0, 0), new Vector3(3, 0, 0), Color.Green, duration: 10f);
                var image = host.Capture();
                int green = image.Count(0, 0, image.Width, image.Height, p => Pixels.Near(p, Color.Green, 40));
                if (on) Assert.True(green > 100, $"{green} green pixels");
                else Assert.Equal(0, green);
            }
        }
        finally { host.DebugDraw = false; }
    }

    [WindowFact]
    public void A_missing_texture_or_font_is_an_error_naming_the_file_and_drawing_goes_on() => TextureAndFontFail("missing");

    // A cut font segfaulted the window (exit 139, no message): the files are checked before raylib reads them.
    [WindowTheory]
    [InlineData("cut")]
    [InlineData("noise")]
    public void A_damaged_texture_or_font_is_an_error_naming_the_file_and_drawing_goes_on(string damage) => TextureAndFontFail(damage);

    /// <summary>
    /// Runs the same scene for the three kinds of damage. For "missing" the content folder stays
    /// empty; for the others damaged copies of shipped files are written under the names the scene
    /// asks for.
    /// </summary>
    void TextureAndFontFail(string damage)
    {
        var content = Directory.CreateTempSubdirectory("pipewright-content-").FullName;
        try
        {
            if (damage != "missing")
            {
                var shipped = Path.Combine(AppContext.BaseDirectory, "content");
                // "cut" keeps the first half, so the file still starts like a good one and then
                // breaks off. Anything else gives 100,000 random bytes, the same in each run
                // because the seed is fixed.
                byte[] Damaged(byte[] good) => damage == "cut" ? good[..(good.Length / 2)] : new Random(5).GetItems<byte>(Enumerable.Range(0, 256).Select(b => (byte)b).ToArray(), 100_000);
                Directory.CreateDirectory(Path.Combine(content, "sprites"));
                Directory.CreateDirectory(Path.Combine(content, "fonts"));
                File.WriteAllBytes(Path.Combine(content, "sprites", "missing.png"), Damaged(File.ReadAllBytes(Path.Combine(shipped, "assets", "showcase_quadrants.png"))));
                File.WriteAllBytes(Path.Combine(content, "fonts", "missing.ttf"), Damaged(File.ReadAllBytes(Path.Combine(shipped, "fonts", "DejaVuSans.ttf"))));
            }
            var world = new World(new WorldOptions { ContentDirectory = content });
            // Capturing starts before the scene loads, so an error from either the load or the
            // attach is counted.
            using var capture = world.Log.Capture();
            Assert.True(world.LoadSceneNow(new CodeScene("broken", scene =>
            {
                AddCamera(scene, new Vector3(0, 0, -10), Vector3.Zero, orthographic: true);
                var sprite = scene.CreateObject("Sprite").AddComponent<SpriteRenderer>();
                sprite.Sprite = "sprites/missing.png";
                sprite.Color = Color.Red;
                sprite.Size = new Vector2(4, 4);
                var canvas = scene.CreateObject("Canvas");
                canvas.AddComponent<UiRect>();
                canvas.AddComponent<Canvas>();
                var label = scene.CreateObject("Label", canvas);
                label.AddComponent<UiRect>();
                label.AddComponent<UiText>().Font = "fonts/missing.ttf";
                label.GetComponent<UiText>()!.Text = "hello";
            })));
            _window.Host.Attach(world, new ScriptedInput());
            // Checked before any update or capture, so both files must have been reported by the
            // time Attach returns.
            Assert.Single(capture.Errors, e => e.Text.Contains("sprites/missing.png"));
            Assert.Single(capture.Errors, e => e.Text.Contains("fonts/missing.ttf"));
            int errors = capture.Errors.Count();

            _window.Host.Update(1f / 60f);
            var image = _window.Host.Capture();
            Assert.True(Pixels.Reddish(image.At(image.Width / 2, image.Height / 2 + 100)), "the sprite draws as a plain rectangle");
            // Draws once more with the broken files still in use, to show that the error count
            // stays put.
            _window.Host.Capture();
            Assert.Equal(errors, capture.Errors.Count()); // reported once, not every frame
        }
        finally { Directory.Delete(content, true); }
    }
}
