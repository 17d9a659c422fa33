using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Meshes on the GPU: each primitive shape is uploaded the first time it is drawn, each built
/// <see cref="Mesh"/> too, and a built one again only when its arrays are replaced or its
/// <see cref="Mesh.Version"/> moves. Built meshes no renderer has drawn for a while are unloaded
/// (<see cref="Sweep"/>), so rebuilt scenery does not pile up in video memory.
/// </summary>
internal sealed class GpuMeshes : IDisposable
{
    sealed class Built
    {
        public Raylib_cs.Mesh Gpu;
        public Vector3[]? Vertices;
        public int[]? Indices;
        public Color[]? Colors;
        public int Version;
        public int LastUsed;
    }

    readonly Raylib_cs.Mesh?[] _primitives = new Raylib_cs.Mesh?[(int)Engine.Primitive.Mesh * PrimitiveMeshes.DetailLevels];
    readonly Dictionary<Mesh, Built> _built = new(ReferenceEqualityComparer.Instance);
    int _frame;

    /// <summary>How many built meshes have been uploaded (tests see re-uploads).</summary>
    public int Uploads { get; private set; }

    /// <summary>How many built meshes are on the GPU now.</summary>
    public int Loaded => _built.Count;

    /// <summary>A primitive shape at its finest.</summary>
    public Raylib_cs.Mesh Shape(Primitive shape) => Shape(shape, PrimitiveMeshes.DetailLevels - 1);

    /// <summary>A primitive shape at a level of detail (see <see cref="PrimitiveMeshes.Get(Primitive, int)"/>).</summary>
    public Raylib_cs.Mesh Shape(Primitive shape, int detail)
    {
        if (!PrimitiveMeshes.IsRound(shape)) detail = PrimitiveMeshes.DetailLevels - 1; // one upload for the flat ones
        ref var slot = ref _primitives[(int)shape * PrimitiveMeshes.DetailLevels + detail];
        slot ??= Upload(PrimitiveMeshes.Get(shape, detail));
        return slot.Value;
    }

    /// <summary>
    /// The GPU copy of what <paramref name="m"/> draws, a primitive at level of <paramref name="detail"/>,
    /// or false for a built mesh with no triangles.
    /// </summary>
    public bool TryGet(MeshRenderer m, int detail, out Raylib_cs.Mesh mesh)
    {
        if (m.Shape != Engine.Primitive.Mesh)
        {
            mesh = Shape(m.Shape, detail);
            return true;
        }
        mesh = default;
        var source = m.Mesh;
        if (source == null) return false;
        if (!_built.TryGetValue(source, out var built))
        {
            built = new Built { Version = source.Version - 1 };
            _built[source] = built;
        }
        built.LastUsed = _frame;
        if (built.Version != source.Version || !ReferenceEquals(built.Vertices, source.Vertices)
            || !ReferenceEquals(built.Indices, source.Indices) || !ReferenceEquals(built.Colors, source.Colors))
        {
            if (built.Gpu.VaoId != 0) RL.UnloadMesh(built.Gpu);
            built.Gpu = default;
            built.Version = source.Version;
            built.Vertices = source.Vertices;
            built.Indices = source.Indices;
            built.Colors = source.Colors;
            var triangles = PrimitiveMeshes.FromMesh(source);
            if (triangles.Indices.Length > 0)
            {
                built.Gpu = Upload(triangles);
                Uploads++;
            }
        }
        mesh = built.Gpu;
        return mesh.VaoId != 0;
    }

    /// <summary>
    /// A new world is drawn from now on: two frames later, the built meshes it has not drawn by then (the
    /// last scene's) are unloaded at once, rather than ten seconds into the new scene, in the middle of play.
    /// </summary>
    public void WorldChanged() => _changedAt = _frame;

    int _changedAt = -1;

    /// <summary>Ends a frame: unloads built meshes not drawn for ten seconds' worth of frames, or since the world changed.</summary>
    public void Sweep()
    {
        _frame++;
        bool afterChange = _changedAt >= 0 && _frame == _changedAt + 2;
        if (!afterChange && _frame % 600 != 0) return;
        // Removing while enumerating is allowed for a dictionary (a list of the stale ones would grow, and
        // allocate, in whichever frame first had more of them than ever). Unloading logs through raylib.
        foreach (var (source, built) in _built)
        {
            if (afterChange ? built.LastUsed >= _changedAt : _frame - built.LastUsed <= 600) continue;
            if (built.Gpu.VaoId != 0) RL.UnloadMesh(built.Gpu);
            _built.Remove(source);
        }
        if (afterChange) _changedAt = -1;
    }

    /// <summary>
    /// Uploads triangles with a colour per vertex (white when the mesh has none: a missing colour buffer
    /// would read whatever default the last draw left). Indices are 16-bit, so a bigger mesh goes up unindexed.
    /// </summary>
    static Raylib_cs.Mesh Upload(TriangleMesh t)
    {
        bool indexed = t.Positions.Length <= ushort.MaxValue;
        int count = indexed ? t.Positions.Length : t.Indices.Length;
        var mesh = new Raylib_cs.Mesh(count, t.Indices.Length / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocColors();
        mesh.AllocTexCoords();
        var positions = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var colors = mesh.ColorsAs<Raylib_cs.Color>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        for (int i = 0; i < count; i++)
        {
            int v = indexed ? i : t.Indices[i];
            positions[i] = t.Positions[v];
            normals[i] = t.Normals[v];
            colors[i] = t.Colors != null ? Looks.ToRaylib(t.Colors[v]) : new Raylib_cs.Color(255, 255, 255, 255);
            uvs[i] = t.TexCoords != null ? t.TexCoords[v] : Vector2.Zero;
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var indices = mesh.IndicesAs<ushort>();
            for (int i = 0; i < t.Indices.Length; i++) indices[i] = (ushort)t.Indices[i];
        }
        RL.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (ref var slot in _primitives.AsSpan())
        {
            if (slot is { } m) RL.UnloadMesh(m);
            slot = null;
        }
        foreach (var built in _built.Values)
            if (built.Gpu.VaoId != 0) RL.UnloadMesh(built.Gpu);
        _built.Clear();
    }
}
