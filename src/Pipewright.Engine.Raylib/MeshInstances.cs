using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// Opaque meshes gathered over a camera's pass and drawn together: every copy of one GPU mesh (a
/// primitive at one level of detail, or one built mesh) drawn through one kind's program goes out in a
/// single instanced call, each copy's matrices and look read from a per-copy attribute buffer instead of
/// uniforms. A mesh drawn once is drawn the ordinary way. On a software rasteriser a draw call costs as
/// much as a few hundred vertices whatever its size, so a board of eighty tiles, or a skirmish of a
/// hundred tanks, is a handful of calls instead of hundreds.
/// <para>
/// Instancing rather than static batching (merging still meshes into one buffer in world space): the
/// copies are uploaded afresh each frame, a few dozen bytes each, so moving, recolouring, adding or
/// removing one costs nothing extra, there is nothing to rebuild or to detect, and the units that move
/// every frame are batched as well as the scenery that never does.
/// </para>
/// <para>
/// The picture is the one the single draws make: each copy's model matrix is worked out as raylib's own
/// draw does (times its transform matrix), its normal matrix by raylib's inverse and transpose, its
/// properties by the rules a single draw's uniforms follow (<see cref="ShaderProgram.FloatProperty"/>),
/// and the instanced program does the same arithmetic on them. Opaque meshes draw with depth, so the
/// order of the calls only matters where two surfaces meet at exactly the same depth.
/// </para>
/// <para>
/// Closed shapes (<see cref="PrimitiveMeshes.IsClosed"/>) seen from outside leave out their back faces,
/// which their front faces always hide: half the triangles a software rasteriser sets up and fills. A
/// shape the near plane may cut, or the camera may be inside, keeps them, as does one whose look moves it
/// towards the eye ("_DepthOffset"). The picture is the same but for a pixel or two on an outline where a
/// back face used to win a tie in depth and showed in its darker shade.
/// </para>
/// <para>
/// Only kinds with an instanced variant take part (the host's lit and unlit kinds; a game's kinds read
/// properties of their own and may move vertices, so they keep one call a mesh). The per-copy data goes
/// into one of three buffers in turn, a frame each, at a running offset within the frame, so a buffer
/// the GPU may still be reading from is never written. Everything is reused: a steady frame allocates nothing.
/// </para>
/// </summary>
internal sealed class MeshInstances : IDisposable
{
    /// <summary>One copy as the instanced program reads it (see mesh.vert under INSTANCED).</summary>
    [StructLayout(LayoutKind.Sequential)]
    struct Instance
    {
        /// <summary>Raylib's model matrix, transposed: its columns one after another, as GL reads a mat4.</summary>
        public Matrix4x4 Model;
        public Vector3 Normal0, Normal1, Normal2;
        public Vector4 Color, Selection;
        /// <summary>"_ColorBlicker", "_Alpha", "_DepthOffset", "_Gloss".</summary>
        public Vector4 Look;
    }

    static readonly int Stride = Marshal.SizeOf<Instance>();
    const int GlFloat = 0x1406;
    const int Frames = 3;

    /// <summary>Which of a mesh's faces a draw leaves out, in GL's terms (the view's mirror turns raylib's back into ours front).</summary>
    public enum Cull { None, GlFront, GlBack }

    struct Entry
    {
        public MeshRenderer Renderer;
        public Raylib_cs.Mesh Mesh;
        public ShaderProgram Program;
        public Matrix4x4 Model; // raylib's form
        public Instance Copy;
        public int Next;
    }

    struct Group
    {
        public int First, Last, Count, Offset;
        public Cull Cull;
    }

    // Sized for a busy scene, so that the groups coming and going as things turn up, leave the view or
    // change their detail do not grow them after the first frames.
    Entry[] _entries = new Entry[256];
    int _entryCount;
    readonly List<Group> _groups = new(64);
    readonly Dictionary<(uint Vao, ShaderProgram Program, Cull Cull), int> _groupOf = new(64);
    Instance[] _staging = new Instance[256];

    readonly uint[] _buffers = new uint[Frames];
    readonly int[] _capacity = new int[Frames];
    int _slot, _used;

    /// <summary>Whether copies of a mesh share a call; off, each is drawn alone, culled the same (tests compare the two).</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Draw calls made for meshes since <see cref="BeginFrame"/> (single ones included).</summary>
    public int Calls { get; private set; }

    /// <summary>Meshes drawn as copies in instanced calls since <see cref="BeginFrame"/>.</summary>
    public int Copies { get; private set; }

    /// <summary>Starts a frame: its copies go into the next buffer of the ring.</summary>
    public void BeginFrame()
    {
        _slot = (_slot + 1) % Frames;
        _used = 0;
        Calls = 0;
        Copies = 0;
    }

    /// <summary>
    /// Holds an opaque mesh until <see cref="Draw"/>; <paramref name="program"/> has an instanced variant.
    /// <paramref name="closedAndAhead"/>: the mesh is a closed shape (<see cref="PrimitiveMeshes.IsClosed"/>)
    /// lying wholly beyond the near plane, so the camera sees only its outside and its back faces are left
    /// out (unless its look moves it towards the eye). A mirroring model matrix turns the winding over.
    /// </summary>
    public void Add(MeshRenderer renderer, Raylib_cs.Mesh mesh, ShaderProgram program, in Matrix4x4 raylibModel, bool closedAndAhead)
    {
        if (_entryCount == _entries.Length) Array.Resize(ref _entries, _entries.Length * 2);
        int index = _entryCount++;
        var copy = CopyOf(renderer, raylibModel);
        var cull = !closedAndAhead || copy.Look.Z != 0f ? Cull.None : raylibModel.GetDeterminant() > 0f ? Cull.GlFront : Cull.GlBack;
        _entries[index] = new Entry { Renderer = renderer, Mesh = mesh, Program = program, Model = raylibModel, Copy = copy, Next = -1 };
        var key = (mesh.VaoId, program, cull);
        if (Instancing && _groupOf.TryGetValue(key, out int g))
        {
            var group = _groups[g];
            _entries[group.Last].Next = index;
            group.Last = index;
            group.Count++;
            _groups[g] = group;
        }
        else
        {
            if (Instancing) _groupOf[key] = _groups.Count;
            _groups.Add(new Group { First = index, Last = index, Count = 1, Cull = cull });
        }
    }

    /// <summary>Draws what was added, in the order each mesh was first added, and forgets it.</summary>
    public unsafe void Draw(DrawListRecorder? recorder)
    {
        if (_entryCount == 0) return;
        int copies = 0;
        for (int g = 0; g < _groups.Count; g++)
            if (_groups[g].Count > 1) copies += _groups[g].Count;
        int baseOffset = copies > 0 ? Upload(copies) : 0;

        var view = Rlgl.GetMatrixModelview();
        var projection = Rlgl.GetMatrixProjection();
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            ref var first = ref _entries[group.First];
            if (group.Cull != Cull.None)
            {
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(group.Cull == Cull.GlFront ? 0 : 1);
            }
            if (group.Count == 1)
            {
                first.Program.SetProperties(first.Renderer, Color.White);
                RL.DrawMesh(first.Mesh, first.Program.Material, first.Model);
            }
            else
            {
                DrawCopies(first.Mesh, first.Program.Instanced!, group.Count, baseOffset + group.Offset * Stride, view, projection);
                Copies += group.Count;
                recorder?.Instanced(first.Mesh.VaoId, group.Count);
            }
            if (group.Cull != Cull.None)
            {
                Rlgl.DisableBackfaceCulling();
                Rlgl.SetCullFace(1); // raylib's own, which its 2D drawing relies on
            }
            Calls++;
            if (recorder != null)
                for (int e = group.First; e >= 0; e = _entries[e].Next)
                    recorder.Mesh(_entries[e].Mesh, Looks.Resolve(_entries[e].Renderer, Color.White), _entries[e].Model, null);
        }

        for (int i = 0; i < _entryCount; i++) _entries[i] = default;
        _entryCount = 0;
        _groups.Clear();
        _groupOf.Clear();
    }

    /// <summary>Writes every copy of the groups drawn instanced into this frame's buffer; returns where they start.</summary>
    unsafe int Upload(int copies)
    {
        if (_staging.Length < copies) _staging = new Instance[Math.Max(copies, _staging.Length * 2)];
        int at = 0;
        for (int g = 0; g < _groups.Count; g++)
        {
            var group = _groups[g];
            if (group.Count == 1) continue;
            group.Offset = at;
            _groups[g] = group;
            for (int e = group.First; e >= 0; e = _entries[e].Next) _staging[at++] = _entries[e].Copy;
        }

        int bytes = copies * Stride;
        if (_used + bytes > _capacity[_slot])
        {
            // Grown for good; a new buffer, so what this frame already drew from the old one stays as it was.
            int capacity = Math.Max(bytes, _capacity[_slot] * 2);
            capacity = Math.Max(capacity, 64 * Stride);
            if (_buffers[_slot] != 0) Rlgl.UnloadVertexBuffer(_buffers[_slot]);
            _buffers[_slot] = Rlgl.LoadVertexBuffer(null, capacity, true);
            _capacity[_slot] = capacity;
            _used = 0;
        }
        int offset = _used;
        fixed (Instance* data = _staging) Rlgl.UpdateVertexBuffer(_buffers[_slot], data, bytes, offset);
        _used += bytes;
        return offset;
    }

    /// <summary>A copy's attributes, worked out as raylib and the single draw's uniforms would have them.</summary>
    static Instance CopyOf(MeshRenderer r, in Matrix4x4 raylibModel)
    {
        var model = Raymath.MatrixMultiply(raylibModel, Rlgl.GetMatrixTransform());
        var normal = Matrix4x4.Transpose(Raymath.MatrixInvert(model));
        return new Instance
        {
            Model = Matrix4x4.Transpose(model),
            Normal0 = new Vector3(normal.M11, normal.M21, normal.M31),
            Normal1 = new Vector3(normal.M12, normal.M22, normal.M32),
            Normal2 = new Vector3(normal.M13, normal.M23, normal.M33),
            Color = ShaderProgram.VectorProperty(r, "_Color"),
            Selection = ShaderProgram.VectorProperty(r, "_SelectionColor"),
            Look = new Vector4(
                ShaderProgram.FloatProperty(r, "_ColorBlicker"),
                ShaderProgram.FloatProperty(r, "_Alpha"),
                ShaderProgram.FloatProperty(r, "_DepthOffset"),
                ShaderProgram.FloatProperty(r, "_Gloss")),
        };
    }

    unsafe void DrawCopies(Raylib_cs.Mesh mesh, ShaderProgram program, int count, int offset, in Matrix4x4 view, in Matrix4x4 projection)
    {
        var shader = program.Shader;
        Rlgl.EnableShader(shader.Id);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixView], view);
        Rlgl.SetUniformMatrix(shader.Locs[(int)ShaderLocationIndex.MatrixProjection], projection);
        Rlgl.EnableVertexArray(mesh.VaoId);
        Rlgl.EnableVertexBuffer(_buffers[_slot]);
        Attributes(program, offset, enable: true);
        if (mesh.Indices != null) Rlgl.DrawVertexArrayElementsInstanced(0, mesh.TriangleCount * 3, null, count);
        else Rlgl.DrawVertexArrayInstanced(0, mesh.VertexCount, count);
        // The mesh's vertex array is shared with single draws, which must not see the copies' attributes.
        Attributes(program, offset, enable: false);
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexArray();
        Rlgl.DisableShader();
    }

    static void Attributes(ShaderProgram p, int offset, bool enable)
    {
        Attribute(p.InstanceModel, 4, 4, offset, enable);
        Attribute(p.InstanceNormal, 3, 3, offset + 64, enable);
        Attribute(p.InstanceColor, 1, 4, offset + 100, enable);
        Attribute(p.InstanceSelection, 1, 4, offset + 116, enable);
        Attribute(p.InstanceLook, 1, 4, offset + 132, enable);
    }

    /// <summary>Points <paramref name="columns"/> consecutive locations at the copies' data, one step a copy; or lets them go.</summary>
    static void Attribute(int location, int columns, int size, int offset, bool enable)
    {
        if (location < 0) return;
        for (int c = 0; c < columns; c++)
        {
            uint at = (uint)(location + c);
            if (enable)
            {
                Rlgl.SetVertexAttribute(at, size, GlFloat, false, Stride, offset + c * size * sizeof(float));
                Rlgl.EnableVertexAttribute(at);
                Rlgl.SetVertexAttributeDivisor(at, 1);
            }
            else
            {
                Rlgl.DisableVertexAttribute(at);
                Rlgl.SetVertexAttributeDivisor(at, 0);
            }
        }
    }

    public void Dispose()
    {
        for (int i = 0; i < Frames; i++)
        {
            if (_buffers[i] != 0) Rlgl.UnloadVertexBuffer(_buffers[i]);
            _buffers[i] = 0;
            _capacity[i] = 0;
        }
    }
}
