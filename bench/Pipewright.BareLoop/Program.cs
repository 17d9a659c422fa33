/*
 * Replays a recorded list of drawing commands in a raylib window and prints how long the frames
 * took. DrawList.Read turns the text file into window settings, vertex data and an ordered list of
 * Command records. Player uploads the meshes, textures and fonts those commands use, then its Draw
 * walks the same list every frame. The top-level loop times each pass into a list of seconds,
 * which becomes percentiles once the window has closed. The order is fixed: the list gives the
 * window its size, and the window must exist before Player can upload anything.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The anchor for the window host's frame time: a bare Raylib-cs loop that replays a draw list dumped
// from the game (pipewright --dump-draw-list FILE --at-frame N) with raylib's default material and
// shader, no engine and no game. Same window, same pacing (work is timed from the start of drawing to
// after presenting, then the loop waits for 1/60 s), same stats line as pipewright --stats.
//
//   dotnet run -c Release --project bench/Pipewright.BareLoop -- FILE [--frames N] [--screenshot PNG]

if (args.Length < 1) { Console.Error.WriteLine("usage: Pipewright.BareLoop DRAW-LIST [--frames N] [--screenshot PNG]"); return 2; }
// Returns the argument that follows the name, or null when the name is absent or comes last, so a
// trailing "--frames" falls back to 600.
string? Flag(string name) => Array.IndexOf(args, name) is int i and >= 0 && i + 1 < args.Length ? args[i + 1] : null;
int frames = Flag("--frames") is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : 600;
string? screenshot = Flag("--screenshot");
var list = DrawList.Read(args[0]);

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.ResizableWindow);
RL.InitWindow(list.Width, list.Height, "bare loop");
RL.SetExitKey(KeyboardKey.Null);
// Zero turns off raylib's own frame limiter; otherwise EndDrawing would wait inside the timed span
// and the figures would include idle time.
RL.SetTargetFPS(0);
var player = new Player(list);

var watch = Stopwatch.StartNew();
var work = new List<double>(frames);
double firstFrame = 0;
for (int frame = 1; frame <= frames && !RL.WindowShouldClose(); frame++)
{
    double start = watch.Elapsed.TotalSeconds;
    RL.BeginDrawing();
    player.Draw();
    // Flushes raylib's queued vertices so that the screenshot below reads back a complete picture.
    Rlgl.DrawRenderBatchActive();
    // Taken before EndDrawing swaps the buffers. Reading back and writing the PNG fall inside the
    // timed span, so they count towards the first frame's time.
    if (frame == 1 && screenshot != null)
    {
        var image = RL.LoadImageFromScreen();
        RL.ExportImage(image, screenshot);
        RL.UnloadImage(image);
    }
    RL.EndDrawing();
    double end = watch.Elapsed.TotalSeconds;
    work.Add(end - start);
    // Counts from process start by the wall clock, because the stopwatch only starts after the
    // window and uploads are ready.
    if (frame == 1) firstFrame = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
    double next = start + 1.0 / 60;
    // Sleeping is coarse, so it stops 1.5 ms early and the spin below covers the rest: with 10 ms
    // left it sleeps about 8.5 ms. With 2 ms or less it only spins.
    if (next - watch.Elapsed.TotalSeconds > 0.002) Thread.Sleep(TimeSpan.FromSeconds(next - watch.Elapsed.TotalSeconds - 0.0015));
    while (watch.Elapsed.TotalSeconds < next) Thread.SpinWait(64);
}
RL.CloseWindow();

var sorted = work.OrderBy(s => s).ToArray();
// Nearest-rank percentile in milliseconds' source unit, seconds: for 600 samples the median is
// index ceil(300) - 1 = 299. No samples give 0.
double At(double p) => sorted.Length == 0 ? 0 : sorted[Math.Clamp((int)Math.Ceiling(p / 100 * sorted.Length) - 1, 0, sorted.Length - 1)];
// Skips the first 60 samples while they are still in frame order, then sorts. A run of 60 frames
// or fewer leaves nothing, and its percentile prints as 0.
var settled = work.Skip(60).OrderBy(s => s).ToArray();
double settledP99 = settled.Length == 0 ? 0 : settled[Math.Clamp((int)Math.Ceiling(0.99 * settled.Length) - 1, 0, settled.Length - 1)];
Console.WriteLine(FormattableString.Invariant(
    $"frames: {sorted.Length}, median frame time: {At(50) * 1000:0.00} ms, 99th percentile: {At(99) * 1000:0.00} ms ({settledP99 * 1000:0.00} ms after the first second), first frame {firstFrame * 1000:0} ms after start"));
return 0;

/// <summary>One parsed line of a draw list.</summary>
abstract record Command;
sealed record Clear(Color Color) : Command;
sealed record BeginCamera(Matrix4x4 Projection, Matrix4x4 View) : Command;
sealed record EndCamera : Command;
sealed record DepthMask(bool On) : Command;
/// <summary>
/// Geometry is a key into DrawList.Geometry. A null Texture draws with the default material's own
/// texture.
/// </summary>
sealed record DrawMesh(int Geometry, Color Color, Matrix4x4 Model, string? Texture) : Command;
/// <summary>
/// Positions and Colors have equal length and pair up by index; Mode goes to Rlgl.Begin unchanged.
/// </summary>
sealed record Batch(int Mode, Vector3[] Positions, Color[] Colors) : Command;
sealed record Rect(Rectangle Area, Color Color, float Roundness) : Command;
sealed record Circle(Vector2 Centre, float Radius, Color Color) : Command;
sealed record Image(Rectangle Source, Rectangle Dest, Color Color, string Texture) : Command;
sealed record Text(string Font, float Size, float Spacing, Vector2 At, Color Color, string Value) : Command;

sealed class DrawList
{
    public int Width = 540, Height = 960;
    /// <summary>
    /// Base directory for texture and font paths; the default is the working directory.
    /// </summary>
    public string Content = ".";
    /// <summary>
    /// Eight floats per vertex: position (3), normal (3), texture coordinates (2).
    /// </summary>
    public readonly Dictionary<int, float[]> Geometry = new();
    public readonly List<Command> Commands = new();

    /// <summary>
    /// The first word of each line picks the command, and file order becomes drawing order. Lines
    /// with an unknown first word, blank ones included, are skipped; a malformed number or a
    /// missing field throws.
    /// </summary>
    public static DrawList Read(string path)
    {
        var list = new DrawList();
        foreach (var line in File.ReadLines(path))
        {
            var f = line.Split(' ');
            float F(int i) => float.Parse(f[i], CultureInfo.InvariantCulture);
            int I(int i) => int.Parse(f[i], CultureInfo.InvariantCulture);
            Color C(int i) => new((byte)I(i), (byte)I(i + 1), (byte)I(i + 2), (byte)I(i + 3));
            Matrix4x4 M(int i) => new(F(i), F(i + 1), F(i + 2), F(i + 3), F(i + 4), F(i + 5), F(i + 6), F(i + 7),
                F(i + 8), F(i + 9), F(i + 10), F(i + 11), F(i + 12), F(i + 13), F(i + 14), F(i + 15));
            // Rejoins the remaining fields with single spaces. Since Split keeps empty fields,
            // names and text with repeated spaces come back unchanged.
            string Rest(int i) => string.Join(' ', f.Skip(i));
            switch (f[0])
            {
                case "window": list.Width = I(1); list.Height = I(2); break;
                case "content": list.Content = Rest(1); break;
                case "clear": list.Commands.Add(new Clear(C(1))); break;
                case "camera": list.Commands.Add(new BeginCamera(M(1), M(17))); break;
                case "endcamera": list.Commands.Add(new EndCamera()); break;
                case "depthmask": list.Commands.Add(new DepthMask(f[1] == "1")); break;
                // The values start at field 3; field 2 is not read. A repeated id replaces the
                // earlier data.
                case "geometry": list.Geometry[I(1)] = f.Skip(3).Select(s => float.Parse(s, CultureInfo.InvariantCulture)).ToArray(); break;
                // Field 1 is the geometry, 2 to 5 the colour, 6 to 21 the matrix, and 22 onwards
                // the texture path, where "-" means none.
                case "mesh": list.Commands.Add(new DrawMesh(I(1), C(2), M(6), f[22] == "-" ? null : Rest(22))); break;
                case "batch":
                    int n = I(2);
                    var p = new Vector3[n];
                    var c = new Color[n];
                    for (int v = 0; v < n; v++)
                    {
                        // Seven fields per vertex after the three leading ones: vertex 1 starts at
                        // 10, with its position in 10 to 12 and its colour in 13 to 16.
                        int at = 3 + v * 7;
                        p[v] = new Vector3(F(at), F(at + 1), F(at + 2));
                        c[v] = C(at + 3);
                    }
                    list.Commands.Add(new Batch(I(1), p, c));
                    break;
                case "rect": list.Commands.Add(new Rect(new Rectangle(F(1), F(2), F(3), F(4)), C(5), F(9))); break;
                case "circle": list.Commands.Add(new Circle(new Vector2(F(1), F(2)), F(3), C(4))); break;
                case "image": list.Commands.Add(new Image(new Rectangle(F(1), F(2), F(3), F(4)), new Rectangle(F(5), F(6), F(7), F(8)), C(9), Rest(13))); break;
                case "text": list.Commands.Add(new Text(f[1], F(2), F(3), new Vector2(F(4), F(5)), C(6), Rest(10))); break;
            }
        }
        return list;
    }
}

/// <summary>Uploads what the list names once, then draws it with raylib's plain calls each frame.</summary>
sealed unsafe class Player
{
    readonly DrawList _list;
    readonly Dictionary<int, Mesh> _meshes = new();
    readonly Dictionary<string, Texture2D> _textures = new();
    readonly Dictionary<string, Font> _fonts = new();
    /// <summary>
    /// One material shared by all meshes; Draw rewrites its first map before each mesh.
    /// </summary>
    Material _material = RL.LoadMaterialDefault();
    readonly Texture2D _white;

    public Player(DrawList list)
    {
        _list = list;
        // Kept now, because Draw later overwrites this map and untextured meshes need the default
        // texture back.
        _white = _material.Maps[0].Texture;
        foreach (var (id, data) in list.Geometry)
        {
            // 24 floats make 3 vertices and 1 triangle. There are no indices, so each run of three
            // vertices is a triangle.
            int n = data.Length / 8;
            var mesh = new Mesh(n, n / 3);
            mesh.AllocVertices();
            mesh.AllocNormals();
            mesh.AllocTexCoords();
            mesh.AllocColors();
            var p = mesh.VerticesAs<Vector3>();
            var q = mesh.NormalsAs<Vector3>();
            var t = mesh.TexCoordsAs<Vector2>();
            var c = mesh.ColorsAs<Color>();
            for (int i = 0; i < n; i++)
            {
                p[i] = new Vector3(data[i * 8], data[i * 8 + 1], data[i * 8 + 2]);
                q[i] = new Vector3(data[i * 8 + 3], data[i * 8 + 4], data[i * 8 + 5]);
                t[i] = new Vector2(data[i * 8 + 6], data[i * 8 + 7]);
                // The default shader multiplies by vertex colour, so white leaves the material's
                // colour as it is.
                c[i] = Color.White;
            }
            // Passed by reference because the upload writes the GPU buffer ids into the struct;
            // storing the mesh earlier would keep a copy without them.
            RL.UploadMesh(ref mesh, false);
            _meshes[id] = mesh;
        }
        // Code points 32 to 126 and 160 to 255, 191 glyphs in total.
        var codepoints = Enumerable.Range(32, 95).Concat(Enumerable.Range(160, 96)).ToArray();
        foreach (var command in list.Commands)
        {
            if (command is DrawMesh { Texture: { } texture } && !_textures.ContainsKey(texture)) _textures[texture] = Load(texture);
            if (command is Image image && !_textures.ContainsKey(image.Texture)) _textures[image.Texture] = Load(image.Texture);
            // Glyphs are rasterised once at size 64 and scaled to each text's size, hence the
            // bilinear filter below.
            if (command is Text text && !_fonts.ContainsKey(text.Font))
                _fonts[text.Font] = RL.LoadFontEx(Path.Combine(list.Content, text.Font), 64, codepoints, codepoints.Length);
        }
        foreach (var font in _fonts.Values) RL.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
    }

    Texture2D Load(string path)
    {
        var texture = RL.LoadTexture(Path.Combine(_list.Content, path));
        RL.SetTextureFilter(texture, TextureFilter.Bilinear);
        return texture;
    }

    public void Draw()
    {
        foreach (var command in _list.Commands)
        {
            switch (command)
            {
                case Clear c: RL.ClearBackground(c.Color); break;
                case BeginCamera camera:
                    // Queued vertices use the matrices in force when they are flushed, so earlier
                    // drawing must go out before the camera changes them.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PushMatrix();
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(camera.Projection);
                    // Only the projection is pushed; the model-view matrix is overwritten, which
                    // is why EndCamera resets it to identity instead of popping.
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.MultMatrixf(camera.View);
                    Rlgl.EnableDepthTest();
                    Rlgl.DisableBackfaceCulling();
                    break;
                case EndCamera:
                    // Flushes while the camera's matrices and depth test still apply to what was
                    // queued under it.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.MatrixMode(MatrixMode.Projection);
                    Rlgl.PopMatrix();
                    Rlgl.MatrixMode(MatrixMode.ModelView);
                    Rlgl.LoadIdentity();
                    Rlgl.DisableDepthTest();
                    Rlgl.EnableBackfaceCulling();
                    break;
                case DepthMask d:
                    // Without this flush, shapes queued earlier would be drawn with the new depth
                    // mask.
                    Rlgl.DrawRenderBatchActive();
                    if (d.On) Rlgl.EnableDepthMask(); else Rlgl.DisableDepthMask();
                    break;
                case DrawMesh m:
                    _material.Maps[0].Color = m.Color;
                    // Set for each mesh, since the shared material would otherwise keep the
                    // previous mesh's texture.
                    _material.Maps[0].Texture = m.Texture != null ? _textures[m.Texture] : _white;
                    RL.DrawMesh(_meshes[m.Geometry], _material, m.Model);
                    break;
                case Batch b:
                    // Flushes first if the buffer lacks room for this many vertices, so the batch
                    // is not split midway.
                    Rlgl.CheckRenderBatchLimit(b.Positions.Length);
                    Rlgl.Begin(b.Mode);
                    for (int i = 0; i < b.Positions.Length; i++)
                    {
                        var (p, c) = (b.Positions[i], b.Colors[i]);
                        // The colour must come first: rlgl stamps the current colour on each
                        // vertex as it is added.
                        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                        Rlgl.Vertex3f(p.X, p.Y, p.Z);
                    }
                    Rlgl.End();
                    break;
                case Rect r:
                    if (r.Roundness > 0) RL.DrawRectangleRounded(r.Area, r.Roundness, 8, r.Color);
                    else RL.DrawRectangleRec(r.Area, r.Color);
                    break;
                case Circle c: RL.DrawCircleV(c.Centre, c.Radius, c.Color); break;
                case Image i: RL.DrawTexturePro(_textures[i.Texture], i.Source, i.Dest, Vector2.Zero, 0f, i.Color); break;
                case Text t: RL.DrawTextEx(_fonts[t.Font], t.Value, t.At, t.Size, t.Spacing, t.Color); break;
            }
        }
    }
}
