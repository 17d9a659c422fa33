using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Draws a world's cameras in increasing <see cref="Camera.Depth"/>: meshes, sprites, lines, particle
/// effects and (with debug drawing on) debug lines, then the canvases. The first camera clears the screen
/// to its background; later ones draw over it. Opaque things draw first with depth; anything whose colour
/// is not fully opaque, every sprite and every particle draws after, back to front, without writing depth.
/// <para>
/// Meshes live on the GPU (<see cref="GpuMeshes"/>) and draw with their model matrix through the program
/// of their material's shader kind (<see cref="ShaderPrograms"/>), which reads the material's properties
/// as uniforms. Shaders work in the engine's space; the camera's view matrix carries the mirror into
/// raylib's. Line strips and particles are built on the CPU each frame (their shape depends on the
/// camera and the time) and go through raylib's batch with their kind's program.
/// </para>
/// <para>
/// The cameras, renderers, particle effects and canvases are kept in lists refreshed only when the
/// world's hierarchy changes; activation is checked as each is drawn. A steady frame allocates nothing.
/// </para>
/// </summary>
public sealed class SceneDrawer : IDisposable
{
    const int Triangles = 0x0004;
    const int Quads = 0x0007;
    const int Lines = 0x0001;
    const float Ambient = 0.5f;
    const int MaxParticlesPerEffect = 512;

    /// <summary>Direction the one sun's light travels in (engine space): down, forward and a little right.</summary>
    public static readonly Vector3 Sun = Vector3.Normalize(new Vector3(0.3f, -0.8f, 0.5f));

    readonly AssetCache _assets;
    readonly UiDrawer _ui;
    readonly GpuMeshes _meshes = new();
    readonly ShaderPrograms _programs;

    // What the hierarchy holds, refreshed when it changes.
    World? _listedWorld;
    int _listedVersion = -1;
    readonly List<Camera> _allCameras = new();
    readonly List<Renderer> _renderers = new();
    readonly List<ParticleEffect> _particles = new();
    readonly List<Canvas> _allCanvases = new();

    // Per frame, reused.
    readonly List<Camera> _cameras = new();
    readonly List<Canvas> _canvases = new();
    readonly List<Transparent> _sorted = new();
    Vector3[] _linePoints = Array.Empty<Vector3>();

    readonly record struct Transparent(float Depth, int Order, Component Item);

    /// <summary>
    /// Far to near; equal depths keep the order they were listed in. A cached delegate: sorting a span with a
    /// comparer object would box it and wrap it in a new delegate every frame.
    /// </summary>
    static readonly Comparison<Transparent> FarToNear = static (a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order);

    public SceneDrawer(AssetCache assets, Log log)
    {
        _assets = assets;
        _ui = new UiDrawer(assets);
        _programs = new ShaderPrograms(log);
    }

    internal ShaderPrograms Programs => _programs;

    internal GpuMeshes Meshes => _meshes;

    /// <summary>Set for one frame to write what it draws (<c>--dump-draw-list</c>).</summary>
    internal DrawListRecorder? Recorder
    {
        get => _recorder;
        set { _recorder = value; _ui.Recorder = value; }
    }

    DrawListRecorder? _recorder;

    /// <summary>Draws the whole frame between raylib's BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height)
    {
        // What raylib's frame starts with: on a high-DPI screen, the scale from the window's units to its
        // pixels, which everything drawn in screen units (the interface) needs after a camera too.
        _screenView = Rlgl.GetMatrixModelview();
        Refresh(world);
        _cameras.Clear();
        foreach (var c in _allCameras)
            if (c.IsActiveAndEnabled) _cameras.Add(c);
        StableSort(_cameras, static (a, b) => a.Depth.CompareTo(b.Depth));
        _canvases.Clear();
        foreach (var c in _allCanvases)
            if (c.IsActiveAndEnabled) _canvases.Add(c);
        StableSort(_canvases, static (a, b) => a.SortOrder.CompareTo(b.SortOrder));

        var clear = Looks.ToRaylib(_cameras.Count > 0 ? _cameras[0].Background : Color.Black);
        RL.ClearBackground(clear);
        _recorder?.Clear(clear);
        foreach (var camera in _cameras)
        {
            DrawCamera(world, camera, width, height);
            foreach (var canvas in _canvases)
                if (canvas.Mode == CanvasMode.Camera && canvas.WorldCamera == camera) _ui.DrawCanvas(canvas, height);
        }
        foreach (var canvas in _canvases)
            if (canvas.Mode == CanvasMode.ScreenOverlay || canvas.WorldCamera is not { IsActiveAndEnabled: true })
                _ui.DrawCanvas(canvas, height);
        _meshes.Sweep();
    }

    void Refresh(World world)
    {
        int version = world.HierarchyVersion;
        if (ReferenceEquals(world, _listedWorld) && version == _listedVersion) return;
        _listedWorld = world;
        _listedVersion = version;
        // Inactive ones too: activation does not change the hierarchy, so each frame filters instead.
        // The lists are refilled in place, so a scene that spawns and destroys allocates nothing here.
        _allCameras.Clear();
        _renderers.Clear();
        _particles.Clear();
        _allCanvases.Clear();
        _ui.BeginRefresh();
        var roots = world.Scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], null);
        _ui.EndRefresh(_allCanvases);
    }

    /// <summary>Depth-first, parent before children: the hierarchy order the lists keep.</summary>
    void Collect(SceneObject o, Canvas? canvas)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        // An element belongs to the nearest canvas on its object or above it.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Canvas own && !own.IsDestroyed) { canvas = own; break; }
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed) continue;
            switch (c)
            {
                case Camera camera: _allCameras.Add(camera); break;
                case Renderer renderer: _renderers.Add(renderer); break;
                case ParticleEffect effect: _particles.Add(effect); break;
                case Canvas found: _allCanvases.Add(found); break;
                case UiElement element when canvas != null: _ui.ListFor(canvas).Add(element); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i], canvas);
    }

    /// <summary>An insertion sort: stable, in place, and quick for the handful of cameras and canvases a scene has.</summary>
    static void StableSort<T>(List<T> list, Comparison<T> compare)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= 0 && compare(list[j], item) > 0)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    void DrawCamera(World world, Camera camera, int width, int height)
    {
        BeginCamera(camera, width, height);
        MeasureScreen(camera, width, height);
        _recorder?.Camera();
        _programs.SetFrame(camera, Sun, Ambient, (float)world.Time.Now);

        _sorted.Clear();
        int order = 0;
        foreach (var r in _renderers)
        {
            if (!r.Visible || !r.IsActiveAndEnabled) continue;
            switch (r)
            {
                case MeshRenderer m:
                    if (Looks.Resolve(m, Color.White).A < 1f) _sorted.Add(new(Depth(camera, m.Node.Position), order++, m));
                    else DrawMesh(m);
                    break;
                case LineRenderer l:
                    if (Looks.Resolve(l, l.Color).A < 1f) _sorted.Add(new(Depth(camera, l.Node.Position), order++, l));
                    else DrawLine(l, camera);
                    break;
                case SpriteRenderer s:
                    // Sorting order first, then far to near.
                    _sorted.Add(new(-s.SortingOrder * 1e6f + Depth(camera, s.Node.Position), order++, s));
                    break;
            }
        }
        foreach (var p in _particles)
            if (p.IsActiveAndEnabled && p.IsPlaying) _sorted.Add(new(Depth(camera, p.Node.Position), order++, p));

        if (world.Debug.Enabled && world.Debug.Lines.Count > 0)
        {
            Rlgl.CheckRenderBatchLimit(world.Debug.Lines.Count * 2);
            Begin(Lines);
            foreach (var line in world.Debug.Lines)
            {
                Vertex(line.From, line.Color);
                Vertex(line.To, line.Color);
            }
            End();
            Rlgl.DrawRenderBatchActive();
        }

        if (_sorted.Count > 0)
        {
            _sorted.Sort(FarToNear);
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            _recorder?.DepthMask(false);
            foreach (var (_, _, item) in _sorted)
            {
                switch (item)
                {
                    case MeshRenderer m: DrawMesh(m); break;
                    case LineRenderer l: DrawLine(l, camera); break;
                    case SpriteRenderer s: DrawSprite(s); break;
                    case ParticleEffect p: DrawParticles(p, camera); break;
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
            _recorder?.DepthMask(true);
        }
        EndCamera();
        _recorder?.EndCamera();
    }

    static float Depth(Camera camera, Vector3 point) =>
        camera.Orthographic ? Vector3.Dot(point - camera.Node.Position, camera.Node.Forward) : Vector3.Distance(point, camera.Node.Position);

    /// <summary>
    /// Sets raylib's projection and view for an engine camera (vertical field of view; orthographic size is
    /// half the height). The view ends with the z mirror, so everything drawn after it is given in engine space.
    /// </summary>
    static void BeginCamera(Camera camera, int width, int height)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.LoadIdentity();
        double aspect = width / (double)Math.Max(1, height);
        double near = Math.Max(1e-4, camera.Near), far = Math.Max(near + 1e-3, camera.Far);
        if (camera.Orthographic)
        {
            double top = camera.OrthographicSize, right = top * aspect;
            Rlgl.Ortho(-right, right, -top, top, near, far);
        }
        else
        {
            double top = near * Math.Tan(camera.FieldOfView * Math.PI / 360.0), right = top * aspect;
            Rlgl.Frustum(-right, right, -top, top, near, far);
        }
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        var node = camera.Node;
        var eye = Axes.ToRaylib(node.Position);
        var view = Raymath.MatrixLookAt(eye, Axes.ToRaylib(node.Position + node.Forward), Axes.ToRaylib(node.Up));
        Rlgl.MultMatrixf(view);
        Rlgl.Scalef(1f, 1f, -1f);
        Rlgl.EnableDepthTest();
        // The mirror flips every triangle's winding, and thin shapes are seen from both sides.
        Rlgl.DisableBackfaceCulling();
    }

    Matrix4x4 _screenView = Matrix4x4.Identity;

    void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.MultMatrixf(_screenView);
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    void Begin(int mode)
    {
        Rlgl.Begin(mode);
        _recorder?.BeginBatch(mode);
    }

    void End()
    {
        Rlgl.End();
        _recorder?.EndBatch();
    }

    void Vertex(Vector3 engine, Color color)
    {
        var c = Looks.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(engine.X, engine.Y, engine.Z);
        _recorder?.Vertex(engine, c);
    }

    /// <summary>The model matrix of a mesh renderer: its shape's offset, rotation and size, then the node (row vectors).</summary>
    public static Matrix4x4 ModelMatrix(MeshRenderer m)
    {
        var local = Matrix4x4.CreateScale(m.Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(m.Rotation)) * Matrix4x4.CreateTranslation(m.Offset);
        return local * NodeMatrix(m.Node);
    }

    static Matrix4x4 NodeMatrix(Node node) =>
        Matrix4x4.CreateScale(node.LossyScale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);

    /// <summary>Lambert brightness for a world-space normal: the ambient term plus the sun (what the lit programs compute).</summary>
    public static float Shade(Vector3 normal) => Ambient + (1f - Ambient) * MathF.Max(0f, -Vector3.Dot(normal, Sun));

    /// <summary>Blinn–Phong highlight of the sun for a unit normal seen from <paramref name="toEye"/> (what the lit programs compute).</summary>
    public static float Highlight(Vector3 normal, Vector3 toEye)
    {
        var half = -Sun + toEye;
        if (half.LengthSquared() < 1e-12f) return 0f;
        return MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, Vector3.Normalize(half))), 24f);
    }

    /// <summary>Raylib takes matrices for column vectors: the transpose of System.Numerics' row-vector form.</summary>
    static Matrix4x4 ToRaylib(Matrix4x4 rowVectors) => Matrix4x4.Transpose(rowVectors);

    void DrawMesh(MeshRenderer m)
    {
        var model = ModelMatrix(m);
        if (model.GetDeterminant() == 0f) return; // a zero scale shows nothing
        var shader = m.DrawMaterial?.Shader;
        // The engine's own kinds draw each vertex where the model matrix puts it, so a mesh wholly outside
        // the view is skipped; a game's kinds may move vertices (bending, waves) and are always drawn.
        if (m.Shape != Primitive.Mesh && (shader == null || ShaderKinds.BuiltIn.Contains(shader))
            && OutsideView(model, PrimitiveMeshes.BoundingRadius(m.Shape))) return;
        int detail = PrimitiveMeshes.IsRound(m.Shape) ? PrimitiveMeshes.DetailFor(RadiusOnScreen(model)) : 0;
        if (!_meshes.TryGet(m, detail, out var mesh)) return;
        var program = _programs.ForMesh(shader);
        Prepare(program, m, Color.White);
        RL.DrawMesh(mesh, program.Material, ToRaylib(model));
        _recorder?.Mesh(mesh, Looks.Resolve(m, Color.White), ToRaylib(model), null);
    }

    // The camera being drawn, for sizes on screen: its place, and pixels per unit at unit distance
    // (perspective) or at any distance (orthographic).
    // The view's half extents are at unit distance (perspective) or anywhere (orthographic).
    Vector3 _eye, _right, _up, _forward;
    float _pixelsPerUnit, _halfWidth, _halfHeight, _near, _far;
    bool _orthographic;

    void MeasureScreen(Camera camera, int width, int height)
    {
        var node = camera.Node;
        (_eye, _right, _up, _forward) = (node.Position, node.Right, node.Up, node.Forward);
        _orthographic = camera.Orthographic;
        _near = camera.Near;
        _far = camera.Far;
        float aspect = Math.Max(1, width) / (float)Math.Max(1, height);
        _halfHeight = camera.Orthographic
            ? MathF.Max(1e-4f, camera.OrthographicSize)
            : MathF.Tan(Math.Clamp(camera.FieldOfView, 1e-3f, 179f) * MathF.PI / 360f);
        _halfWidth = _halfHeight * aspect;
        _pixelsPerUnit = Math.Max(1, height) * 0.5f / _halfHeight;
    }

    static float LargestScale(in Matrix4x4 model) => MathF.Sqrt(MathF.Max(new Vector3(model.M11, model.M12, model.M13).LengthSquared(),
        MathF.Max(new Vector3(model.M21, model.M22, model.M23).LengthSquared(), new Vector3(model.M31, model.M32, model.M33).LengthSquared())));

    /// <summary>
    /// Whether a unit primitive of bounding <paramref name="unitRadius"/> drawn with <paramref name="model"/>
    /// lies wholly outside the camera's view: its bounding sphere beyond a side, the near or the far plane.
    /// </summary>
    bool OutsideView(in Matrix4x4 model, float unitRadius)
    {
        float r = unitRadius * LargestScale(model);
        var d = model.Translation - _eye;
        float x = Vector3.Dot(d, _right), y = Vector3.Dot(d, _up), z = Vector3.Dot(d, _forward);
        if (z + r < _near || z - r > _far) return true;
        if (_orthographic) return MathF.Abs(x) - r > _halfWidth || MathF.Abs(y) - r > _halfHeight;
        // A side plane through the eye at slope s: the sphere is beyond it when its centre lies more than
        // r × √(1 + s²) outside the line |x| = s z.
        return MathF.Abs(x) - _halfWidth * z > r * MathF.Sqrt(1f + _halfWidth * _halfWidth)
            || MathF.Abs(y) - _halfHeight * z > r * MathF.Sqrt(1f + _halfHeight * _halfHeight);
    }

    /// <summary>
    /// The radius in pixels of a unit primitive's round outline (half a unit across) drawn with
    /// <paramref name="model"/>: its widest axis, seen at the distance of its centre. One the camera is
    /// inside or next to counts as huge.
    /// </summary>
    float RadiusOnScreen(in Matrix4x4 model)
    {
        float radius = 0.5f * LargestScale(model);
        if (_orthographic) return radius * _pixelsPerUnit;
        float distance = Vector3.Distance(model.Translation, _eye);
        return distance <= radius ? float.PositiveInfinity : radius / distance * _pixelsPerUnit;
    }

    /// <summary>Sets a draw's uniforms, or, for a kind drawn plain, its resolved colour.</summary>
    void Prepare(ShaderProgram program, Renderer renderer, Color own)
    {
        if (program.Plain)
        {
            unsafe { program.Material.Maps[(int)MaterialMapIndex.Albedo].Color = Looks.ToRaylib(Looks.Resolve(renderer, own)); }
            return;
        }
        program.SetProperties(renderer, own);
    }

    unsafe void DrawSprite(SpriteRenderer s)
    {
        var program = _programs.For("sprite");
        Texture2D? texture = s.Sprite != null ? _assets.Texture(s.Sprite) : null;
        var model = Matrix4x4.CreateScale(s.Size.X, s.Size.Y, 1f) * NodeMatrix(s.Node);
        ref var map = ref program.Material.Maps[(int)MaterialMapIndex.Albedo];
        var blank = map.Texture;
        if (texture is { } t) map.Texture = t;
        Prepare(program, s, s.Color);
        program.SetVector(program.Flip, new Vector2(s.FlipX ? 1 : 0, s.FlipY ? 1 : 0));
        RL.DrawMesh(_meshes.Shape(Primitive.Quad), program.Material, ToRaylib(model));
        map.Texture = blank;
        _recorder?.Mesh(_meshes.Shape(Primitive.Quad), Looks.Resolve(s, s.Color), ToRaylib(model), texture != null ? s.Sprite : null);
    }

    /// <summary>Starts a batch drawn through <paramref name="program"/>; what is already batched goes out first, with its own uniforms.</summary>
    static void BeginBatch(ShaderProgram program)
    {
        Rlgl.DrawRenderBatchActive();
        RL.BeginShaderMode(program.Shader);
    }

    static void EndBatch()
    {
        Rlgl.DrawRenderBatchActive();
        RL.EndShaderMode();
    }

    /// <summary>A camera-facing strip through the points, its width going from start to end width along the length.</summary>
    void DrawLine(LineRenderer l, Camera camera)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        var program = _programs.For("line");
        // Long lines reuse one buffer that grows to the longest line drawn, so no frame allocates.
        if (n > 256 && _linePoints.Length < n) _linePoints = new Vector3[Math.Max(n, _linePoints.Length * 2)];
        Span<Vector3> points = n <= 256 ? stackalloc Vector3[n] : _linePoints.AsSpan(0, n);
        float total = 0;
        float depthOffset = Looks.Float(l, "_DepthOffset", 0f);
        for (int i = 0; i < n; i++)
        {
            points[i] = l.WorldPoint(i);
            if (depthOffset != 0f) points[i] += ToEye(camera, points[i]) * depthOffset;
            if (i > 0) total += Vector3.Distance(points[i], points[i - 1]);
        }
        // The program lays the material's look over the line's own colour; drawn plain, the vertices carry it whole.
        var color = program.Plain ? Looks.Resolve(l, l.Color) : l.Color;
        Rlgl.DrawRenderBatchActive();
        if (!program.Plain) program.SetProperties(l, Color.White);
        BeginBatch(program);
        Vector3 prevLeft = default, prevRight = default, prevUnit = default;
        float along = 0, prevHalf = 0;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Begin(Triangles);
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(points[i], points[i - 1]);
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var toCamera = camera.Orthographic ? -camera.Node.Forward : camera.Node.Position - points[i];
            var side = Vector3.Cross(tangent, toCamera);
            if (side.LengthSquared() < 1e-12f) side = camera.Node.Right;
            float t = total > 0 ? along / total : 0;
            float width = l.StartWidth + (l.EndWidth - l.StartWidth) * t;
            var unit = Vector3.Normalize(side);
            float half = width * 0.5f;
            Vector3 left = points[i] - unit * half, right = points[i] + unit * half;
            if (i > 0)
            {
                // Each edge vertex says which way is out and how far it was built, so the line program
                // can redraw the strip at the material's "_LineSize".
                Edge(prevLeft, -prevUnit, prevHalf, color); Edge(prevRight, prevUnit, prevHalf, color); Edge(right, unit, half, color);
                Edge(prevLeft, -prevUnit, prevHalf, color); Edge(right, unit, half, color); Edge(left, -unit, half, color);
            }
            prevLeft = left;
            prevRight = right;
            prevUnit = unit;
            prevHalf = half;
        }
        End();
        EndBatch();
    }

    void Edge(Vector3 engine, Vector3 outwards, float half, Color color)
    {
        Rlgl.Normal3f(outwards.X, outwards.Y, outwards.Z);
        Rlgl.TexCoord2f(half, 0f);
        Vertex(engine, color);
    }

    /// <summary>Where the eye is seen from <paramref name="point"/>: the unit direction towards the camera.</summary>
    static Vector3 ToEye(Camera camera, Vector3 point)
    {
        if (camera.Orthographic) return -camera.Node.Forward;
        var d = camera.Node.Position - point;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -camera.Node.Forward;
    }

    /// <summary>
    /// Particle i is born at i / rate seconds after play and lives <see cref="ParticleEffect.Lifetime"/>
    /// seconds, flying at <see cref="ParticleEffect.Speed"/> inside a cone of <see cref="ParticleEffect.Spread"/>
    /// degrees about the node's +Z and fading from its colour to its end colour. A looping effect emits
    /// until stopped; a one-shot one for one lifetime. The placement is a pure function of time.
    /// </summary>
    void DrawParticles(ParticleEffect p, Camera camera)
    {
        if (p.Rate <= 0 || p.Lifetime <= 0) return;
        float t = p.PlayingFor;
        float interval = 1f / p.Rate;
        float emitEnd = p.Loop ? t : MathF.Min(t, p.Lifetime);
        int last = (int)MathF.Floor(emitEnd / interval);
        int first = Math.Max(0, (int)MathF.Ceiling((t - p.Lifetime) / interval));
        first = Math.Max(first, last - MaxParticlesPerEffect + 1);
        var node = p.Node;
        Vector3 origin = node.Position, forward = node.Forward, right = node.Right, up = node.Up;
        Vector3 camRight = camera.Node.Right * (p.Size * 0.5f), camUp = camera.Node.Up * (p.Size * 0.5f);
        BeginBatch(_programs.For("particles"));
        Rlgl.CheckRenderBatchLimit((last - first + 1) * 4);
        Begin(Quads);
        for (int i = first; i <= last; i++)
        {
            float age = t - i * interval;
            if (age < 0 || age >= p.Lifetime) continue;
            uint h1 = Hash((uint)i, (uint)p.PlayCount), h2 = Hash(h1, 0x9E3779B9u);
            float theta = p.Spread * MathF.PI / 180f * MathF.Sqrt(h1 / (float)uint.MaxValue);
            float phi = MathF.Tau * (h2 / (float)uint.MaxValue);
            var dir = forward * MathF.Cos(theta) + (right * MathF.Cos(phi) + up * MathF.Sin(phi)) * MathF.Sin(theta);
            var pos = origin + dir * (p.Speed * age);
            var color = Color.Lerp(p.Color, p.EndColor, age / p.Lifetime);
            Vertex(pos - camRight - camUp, color);
            Vertex(pos + camRight - camUp, color);
            Vertex(pos + camRight + camUp, color);
            Vertex(pos - camRight + camUp, color);
        }
        End();
        EndBatch();
    }

    static uint Hash(uint x, uint seed)
    {
        x ^= seed * 0x85EBCA6Bu;
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }

    /// <summary>Unloads the meshes and programs; call before the window closes.</summary>
    public void Dispose()
    {
        _meshes.Dispose();
        _programs.Dispose();
    }
}
