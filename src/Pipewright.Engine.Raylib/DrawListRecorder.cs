using System.Globalization;
using System.Numerics;
using Raylib_cs;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Writes what one frame draws as plain text, one raylib call a line, so a bare raylib loop can draw
/// the same primitives (bench/Pipewright.BareLoop). Lines, numbers in invariant culture:
/// <code>
/// pipewright-draw-list 1
/// window W H
/// content DIR                                  (textures and fonts are named relative to it)
/// clear R G B A                                (colours are bytes)
/// camera P[16] V[16]                           (projection and view as raylib takes them)
/// geometry ID N x y z nx ny nz u v ... (N vertices, every three a triangle; before the first use of ID)
/// mesh ID R G B A M[16] TEXTURE|-              (raylib's model matrix)
/// instanced ID N                               (the next N mesh lines, all of ID, are one instanced call)
/// depthmask 0|1
/// batch MODE N x y z r g b a ...               (MODE 1 lines, 4 triangles, 7 quads; world space)
/// rect X Y W H R G B A ROUNDNESS               (screen space, raylib's top-left origin)
/// circle X Y RADIUS R G B A
/// image SX SY SW SH X Y W H R G B A TEXTURE
/// text FONT|- SIZE SPACING X Y R G B A TEXT…   (the text runs to the end of the line)
/// endcamera
/// </code>
/// </summary>
internal sealed class DrawListRecorder
{
    readonly TextWriter _out;
    readonly HashSet<uint> _geometry = new();
    int _batchMode = -1;
    readonly List<(Vector3 Position, Raylib_cs.Color Color)> _batch = new();

    public DrawListRecorder(TextWriter output, int width, int height, string? contentDirectory)
    {
        _out = output;
        _out.WriteLine("pipewright-draw-list 1");
        Line($"window {width} {height}");
        if (contentDirectory != null) _out.WriteLine("content " + Path.GetFullPath(contentDirectory));
    }

    void Line(FormattableString text) => _out.WriteLine(text.ToString(CultureInfo.InvariantCulture));

    static string Bytes(Raylib_cs.Color c) => FormattableString.Invariant($"{c.R} {c.G} {c.B} {c.A}");

    static string Floats(Matrix4x4 m) => string.Join(' ', new[]
    {
        m.M11, m.M12, m.M13, m.M14, m.M21, m.M22, m.M23, m.M24,
        m.M31, m.M32, m.M33, m.M34, m.M41, m.M42, m.M43, m.M44,
    }.Select(f => f.ToString("R", CultureInfo.InvariantCulture)));

    public void Clear(Raylib_cs.Color c) => _out.WriteLine("clear " + Bytes(c));

    public void Camera() => _out.WriteLine($"camera {Floats(Rlgl.GetMatrixProjection())} {Floats(Rlgl.GetMatrixModelview())}");

    public void EndCamera() => _out.WriteLine("endcamera");

    public void DepthMask(bool on) => _out.WriteLine(on ? "depthmask 1" : "depthmask 0");

    public unsafe void Mesh(Raylib_cs.Mesh mesh, Color color, Matrix4x4 model, string? texture)
    {
        if (_geometry.Add(mesh.VaoId))
        {
            var positions = mesh.VerticesAs<Vector3>();
            var normals = mesh.NormalsAs<Vector3>();
            var uvs = mesh.TexCoordsAs<Vector2>();
            int n = mesh.Indices != null ? mesh.TriangleCount * 3 : mesh.VertexCount;
            var indices = mesh.Indices != null ? mesh.IndicesAs<ushort>() : default;
            var line = new System.Text.StringBuilder(FormattableString.Invariant($"geometry {mesh.VaoId} {n}"));
            for (int i = 0; i < n; i++)
            {
                int v = mesh.Indices != null ? indices[i] : i;
                var (p, q, t) = (positions[v], normals[v], uvs[v]);
                line.Append(CultureInfo.InvariantCulture, $" {p.X:R} {p.Y:R} {p.Z:R} {q.X:R} {q.Y:R} {q.Z:R} {t.X:R} {t.Y:R}");
            }
            _out.WriteLine(line.ToString());
        }
        _out.WriteLine($"mesh {mesh.VaoId} {Bytes(Looks.ToRaylib(color))} {Floats(model)} {texture ?? "-"}");
    }

    public void Instanced(uint mesh, int count) => Line($"instanced {mesh} {count}");

    public void BeginBatch(int mode)
    {
        _batchMode = mode;
        _batch.Clear();
    }

    public void Vertex(Vector3 p, Raylib_cs.Color c)
    {
        if (_batchMode >= 0) _batch.Add((p, c));
    }

    public void EndBatch()
    {
        if (_batchMode < 0 || _batch.Count == 0) { _batchMode = -1; return; }
        var line = new System.Text.StringBuilder(FormattableString.Invariant($"batch {_batchMode} {_batch.Count}"));
        foreach (var (p, c) in _batch) line.Append(CultureInfo.InvariantCulture, $" {p.X:R} {p.Y:R} {p.Z:R} {c.R} {c.G} {c.B} {c.A}");
        _out.WriteLine(line.ToString());
        _batchMode = -1;
    }

    public void Rect(Rectangle r, Raylib_cs.Color c, float roundness) => Line($"rect {r.X} {r.Y} {r.Width} {r.Height} {Bytes(c)} {roundness}");

    public void Circle(Vector2 centre, float radius, Raylib_cs.Color c) => Line($"circle {centre.X} {centre.Y} {radius} {Bytes(c)}");

    public void Image(string texture, Rectangle source, Rectangle dest, Raylib_cs.Color c) =>
        Line($"image {source.X} {source.Y} {source.Width} {source.Height} {dest.X} {dest.Y} {dest.Width} {dest.Height} {Bytes(c)} {texture}");

    public void Text(string? font, float size, float spacing, Vector2 at, Raylib_cs.Color c, string text) =>
        Line($"text {font ?? "-"} {size} {spacing} {at.X} {at.Y} {Bytes(c)} {text.ReplaceLineEndings(" ")}");
}
