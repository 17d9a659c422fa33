using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Draws a world's cameras in increasing <see cref="Camera.Depth"/>: meshes, sprites, lines, particle
/// effects and (with debug drawing on) debug lines, then the canvases. The first camera clears the screen
/// to its background; later ones draw over it. Opaque things draw first with depth; anything whose colour
/// is not fully opaque, every sprite and every particle draws after, back to front, without writing depth.
/// Vertices are transformed on the CPU and batched by raylib's immediate mode, which keeps the host a
/// single code path for every shape and is ample for the game's scenes.
/// </summary>
public sealed class SceneDrawer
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
    readonly List<Camera> _cameras = new();
    readonly List<(float Depth, int Order, Component Item)> _sorted = new();
    readonly Dictionary<Mesh, (int Version, TriangleMesh Mesh)> _builtMeshes = new(ReferenceEqualityComparer.Instance);

    public SceneDrawer(AssetCache assets)
    {
        _assets = assets;
        _ui = new UiDrawer(assets);
    }

    /// <summary>Draws the whole frame between raylib's BeginDrawing and EndDrawing.</summary>
    public void Draw(World world, int width, int height)
    {
        _cameras.Clear();
        foreach (var c in world.FindAll<Camera>())
            if (c.IsActiveAndEnabled) _cameras.Add(c);
        // Stable: equal depths keep hierarchy order.
        var ordered = _cameras.Select((c, i) => (c, i)).OrderBy(p => p.c.Depth).ThenBy(p => p.i).Select(p => p.c).ToList();

        RL.ClearBackground(Looks.ToRaylib(ordered.Count > 0 ? ordered[0].Background : Color.Black));
        var canvases = world.FindAll<Canvas>().Where(c => c.IsActiveAndEnabled).OrderBy(c => c.SortOrder).ToList();
        foreach (var camera in ordered)
        {
            DrawCamera(world, camera, width, height);
            foreach (var canvas in canvases)
                if (canvas.Mode == CanvasMode.Camera && canvas.WorldCamera == camera) _ui.DrawCanvas(canvas, height);
        }
        foreach (var canvas in canvases)
            if (canvas.Mode == CanvasMode.ScreenOverlay || canvas.WorldCamera is not { IsActiveAndEnabled: true })
                _ui.DrawCanvas(canvas, height);
    }

    void DrawCamera(World world, Camera camera, int width, int height)
    {
        BeginCamera(camera, width, height);

        _sorted.Clear();
        int order = 0;
        foreach (var r in world.FindAll<Renderer>())
        {
            if (!r.IsActiveAndEnabled || !r.Visible) continue;
            switch (r)
            {
                case MeshRenderer m:
                    var color = Looks.Resolve(m, Color.White);
                    if (color.A < 1f) _sorted.Add((Depth(camera, m.Node.Position), order++, m));
                    else DrawMesh(m, color, camera);
                    break;
                case LineRenderer l:
                    var lineColor = Looks.Resolve(l, l.Color);
                    if (lineColor.A < 1f) _sorted.Add((Depth(camera, l.Node.Position), order++, l));
                    else DrawLine(l, lineColor, camera);
                    break;
                case SpriteRenderer s:
                    // Sorting order first, then far to near.
                    _sorted.Add((-s.SortingOrder * 1e6f + Depth(camera, s.Node.Position), order++, s));
                    break;
            }
        }
        foreach (var p in world.FindAll<ParticleEffect>())
            if (p.IsActiveAndEnabled && p.IsPlaying) _sorted.Add((Depth(camera, p.Node.Position), order++, p));

        if (world.Debug.Enabled && world.Debug.Lines.Count > 0)
        {
            Rlgl.CheckRenderBatchLimit(world.Debug.Lines.Count * 2);
            Rlgl.Begin(Lines);
            foreach (var line in world.Debug.Lines)
            {
                Vertex(line.From, line.Color);
                Vertex(line.To, line.Color);
            }
            Rlgl.End();
        }

        if (_sorted.Count > 0)
        {
            _sorted.Sort((a, b) => a.Depth != b.Depth ? b.Depth.CompareTo(a.Depth) : a.Order.CompareTo(b.Order));
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            foreach (var (_, _, item) in _sorted)
            {
                switch (item)
                {
                    case MeshRenderer m: DrawMesh(m, Looks.Resolve(m, Color.White), camera); break;
                    case LineRenderer l: DrawLine(l, Looks.Resolve(l, l.Color), camera); break;
                    case SpriteRenderer s: DrawSprite(s); break;
                    case ParticleEffect p: DrawParticles(p, camera); break;
                }
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        EndCamera();
    }

    static float Depth(Camera camera, Vector3 point) =>
        camera.Orthographic ? Vector3.Dot(point - camera.Node.Position, camera.Node.Forward) : Vector3.Distance(point, camera.Node.Position);

    /// <summary>Sets raylib's projection and view for an engine camera (vertical field of view; orthographic size is half the height).</summary>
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
        Rlgl.EnableDepthTest();
        Rlgl.DisableBackfaceCulling();
    }

    static void EndCamera()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.PopMatrix();
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
    }

    static void Vertex(Vector3 engine, Color color)
    {
        var c = Looks.ToRaylib(color);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);
    }

    /// <summary>The model matrix of a mesh renderer: its shape's offset, rotation and size, then the node (row vectors).</summary>
    public static Matrix4x4 ModelMatrix(MeshRenderer m)
    {
        var node = m.Node;
        var local = Matrix4x4.CreateScale(m.Size) * Matrix4x4.CreateFromQuaternion(Rotations.Euler(m.Rotation)) * Matrix4x4.CreateTranslation(m.Offset);
        var world = Matrix4x4.CreateScale(node.LossyScale) * Matrix4x4.CreateFromQuaternion(node.Rotation) * Matrix4x4.CreateTranslation(node.Position);
        return local * world;
    }

    /// <summary>Lambert brightness for a world-space normal: the ambient term plus the sun.</summary>
    public static float Shade(Vector3 normal) => Ambient + (1f - Ambient) * MathF.Max(0f, -Vector3.Dot(normal, Sun));

    TriangleMesh? MeshOf(MeshRenderer m)
    {
        if (m.Shape != Primitive.Mesh) return PrimitiveMeshes.Get(m.Shape);
        if (m.Mesh == null) return null;
        // A built mesh is rebuilt when its arrays are replaced.
        int version = HashCode.Combine(m.Mesh.Vertices, m.Mesh.Indices, m.Mesh.Colors, m.Mesh.Vertices.Length, m.Mesh.Indices.Length);
        if (_builtMeshes.TryGetValue(m.Mesh, out var cached) && cached.Version == version) return cached.Mesh;
        var built = PrimitiveMeshes.FromMesh(m.Mesh);
        _builtMeshes[m.Mesh] = (version, built);
        return built;
    }

    /// <summary>Where the eye is seen from <paramref name="point"/>: the unit direction towards the camera.</summary>
    static Vector3 ToEye(Camera camera, Vector3 point)
    {
        if (camera.Orthographic) return -camera.Node.Forward;
        var d = camera.Node.Position - point;
        return d.LengthSquared() > 1e-12f ? Vector3.Normalize(d) : -camera.Node.Forward;
    }

    /// <summary>Blinn–Phong highlight of the sun for a unit normal seen from <paramref name="toEye"/>.</summary>
    public static float Highlight(Vector3 normal, Vector3 toEye)
    {
        var half = -Sun + toEye;
        if (half.LengthSquared() < 1e-12f) return 0f;
        return MathF.Pow(MathF.Max(0f, Vector3.Dot(normal, Vector3.Normalize(half))), 24f);
    }

    void DrawMesh(MeshRenderer m, Color color, Camera camera)
    {
        var mesh = MeshOf(m);
        if (mesh == null) return;
        var model = ModelMatrix(m);
        if (!Matrix4x4.Invert(model, out var inverse)) return; // a zero scale shows nothing
        var normalMatrix = Matrix4x4.Transpose(inverse);
        bool lit = !Looks.IsUnlit(m);
        float gloss = lit ? Math.Clamp(Looks.Float(m, "_Gloss", 0f), 0f, 1f) : 0f;
        float depthOffset = Looks.Float(m, "_DepthOffset", 0f);
        var positions = mesh.Positions;
        var normals = mesh.Normals;
        var colors = mesh.Colors;
        var indices = mesh.Indices;
        Rlgl.CheckRenderBatchLimit(indices.Length);
        Rlgl.Begin(Triangles);
        for (int i = 0; i < indices.Length; i++)
        {
            int v = indices[i];
            var c = colors != null ? color * colors[v] : color;
            var p = Vector3.Transform(positions[v], model);
            if (lit)
            {
                var n = Vector3.TransformNormal(normals[v], normalMatrix);
                if (n.LengthSquared() > 0) n = Vector3.Normalize(n);
                float k = Shade(n);
                float h = gloss > 0f ? gloss * Highlight(n, ToEye(camera, p)) : 0f;
                c = new Color(c.R * k + h, c.G * k + h, c.B * k + h, c.A);
            }
            if (depthOffset != 0f) p += ToEye(camera, p) * depthOffset;
            Vertex(p, c);
        }
        Rlgl.End();
    }

    void DrawSprite(SpriteRenderer s)
    {
        var color = Looks.Resolve(s, s.Color);
        Texture2D? texture = s.Sprite != null ? _assets.Texture(s.Sprite) : null;
        var node = s.Node;
        float hx = s.Size.X * 0.5f, hy = s.Size.Y * 0.5f;
        Vector3 a = node.TransformPoint(new(-hx, -hy, 0)), b = node.TransformPoint(new(hx, -hy, 0));
        Vector3 c = node.TransformPoint(new(hx, hy, 0)), d = node.TransformPoint(new(-hx, hy, 0));
        float u0 = s.FlipX ? 1 : 0, u1 = s.FlipX ? 0 : 1, v0 = s.FlipY ? 0 : 1, v1 = s.FlipY ? 1 : 0;
        Rlgl.CheckRenderBatchLimit(4);
        if (texture is { } t) Rlgl.SetTexture(t.Id);
        Rlgl.Begin(Quads);
        Rlgl.TexCoord2f(u0, v0); Vertex(a, color);
        Rlgl.TexCoord2f(u1, v0); Vertex(b, color);
        Rlgl.TexCoord2f(u1, v1); Vertex(c, color);
        Rlgl.TexCoord2f(u0, v1); Vertex(d, color);
        Rlgl.End();
        if (texture != null) Rlgl.SetTexture(0);
    }

    /// <summary>A camera-facing strip through the points, its width going from start to end width along the length.</summary>
    static void DrawLine(LineRenderer l, Color color, Camera camera)
    {
        int n = l.PositionCount;
        if (n < 2) return;
        Span<Vector3> points = n <= 256 ? stackalloc Vector3[n] : new Vector3[n];
        float total = 0;
        float depthOffset = Looks.Float(l, "_DepthOffset", 0f);
        for (int i = 0; i < n; i++)
        {
            points[i] = l.WorldPoint(i);
            if (depthOffset != 0f) points[i] += ToEye(camera, points[i]) * depthOffset;
            if (i > 0) total += Vector3.Distance(points[i], points[i - 1]);
        }
        Vector3 prevLeft = default, prevRight = default;
        float along = 0;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(Triangles);
        for (int i = 0; i < n; i++)
        {
            if (i > 0) along += Vector3.Distance(points[i], points[i - 1]);
            var tangent = points[Math.Min(i + 1, n - 1)] - points[Math.Max(i - 1, 0)];
            var toCamera = camera.Orthographic ? -camera.Node.Forward : camera.Node.Position - points[i];
            var side = Vector3.Cross(tangent, toCamera);
            if (side.LengthSquared() < 1e-12f) side = camera.Node.Right;
            float t = total > 0 ? along / total : 0;
            float width = l.StartWidth + (l.EndWidth - l.StartWidth) * t;
            side = Vector3.Normalize(side) * (width * 0.5f);
            Vector3 left = points[i] - side, right = points[i] + side;
            if (i > 0)
            {
                Vertex(prevLeft, color); Vertex(prevRight, color); Vertex(right, color);
                Vertex(prevLeft, color); Vertex(right, color); Vertex(left, color);
            }
            prevLeft = left;
            prevRight = right;
        }
        Rlgl.End();
    }

    /// <summary>
    /// Particle i is born at i / rate seconds after play and lives <see cref="ParticleEffect.Lifetime"/>
    /// seconds, flying at <see cref="ParticleEffect.Speed"/> inside a cone of <see cref="ParticleEffect.Spread"/>
    /// degrees about the node's +Z and fading from its colour to its end colour. A looping effect emits
    /// until stopped; a one-shot one for one lifetime. The placement is a pure function of time.
    /// </summary>
    static void DrawParticles(ParticleEffect p, Camera camera)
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
        Rlgl.CheckRenderBatchLimit((last - first + 1) * 4);
        Rlgl.Begin(Quads);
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
        Rlgl.End();
    }

    static uint Hash(uint x, uint seed)
    {
        x ^= seed * 0x85EBCA6Bu;
        x ^= x >> 16; x *= 0x7FEB352Du;
        x ^= x >> 15; x *= 0x846CA68Bu;
        x ^= x >> 16;
        return x;
    }
}
