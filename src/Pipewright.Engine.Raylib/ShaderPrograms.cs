using System.Numerics;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The GLSL programs of every shader kind (OpenGL 3.3 core), each compiled the first time something of
/// its kind is drawn, so a window opens without waiting for programs its first scene never uses. The
/// host's own, for the engine's built-in kinds (<see cref="ShaderKinds.BuiltIn"/>):
/// <list type="bullet">
/// <item>"lit": lit by the sun and ambient, gloss highlight.</item>
/// <item>"unlit": the material's colour, flat.</item>
/// <item>"sprite": a texture under the sprite's colour.</item>
/// <item>"line": line strips in their colour, "_LineSize" (when above 0) their drawn width (batch.vert
/// under LINE); a mesh renderer of this kind is an outline of its shape, "_LineSize" wide ("outline").</item>
/// <item>"particles" (also "particle"): particles in the colour of their age.</item>
/// </list>
/// Every kind a game registers in <see cref="ShaderKinds"/> is compiled the same way, from its own sources,
/// the first time it is drawn. The host's sources are in
/// Shaders/ beside this file; a kind is a vertex and a fragment source and the switches defined in
/// front of them. Every kind but particles draws with the material look of common.glsl ("_Color",
/// "_SelectionColor", "_ColorBlicker", "_Alpha"); meshes also take "_DepthOffset". A material of a
/// kind nobody registered (one made in code; a document's fails to load) draws lit, with one warning.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    /// <summary>
    /// The host's own kinds: vertex and fragment source files, switches, and whether the kind also has a
    /// program for many copies of one mesh in a single call (the same sources under INSTANCED).
    /// </summary>
    public static readonly (string Kind, string Vertex, string Fragment, string Switches, bool Instanced)[] Kinds =
    {
        ("lit", "mesh.vert", "flat.frag", "LIT", true),
        ("unlit", "mesh.vert", "flat.frag", "", true),
        ("sprite", "mesh.vert", "sprite.frag", "", false),
        ("line", "batch.vert", "line.frag", "LOOK LINE", false),
        ("outline", "outline.vert", "outline.frag", "", false),
        ("particles", "batch.vert", "flat.frag", "", false),
    };

    readonly Dictionary<string, ShaderProgram> _byKind = new(StringComparer.Ordinal);
    readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    readonly Log _log;
    ShaderProgram? _lit;

    public ShaderPrograms(Log log) => _log = log;

    void Set(string kind, ShaderProgram program)
    {
        if (_byKind.Remove(kind, out var old)) old.Unload();
        _byKind[kind] = program;
        if (kind == "lit") _lit = program;
        if (_frame is { } frame) Give(program, frame);
    }

    ShaderProgram Lit => _lit ?? Restore("lit");

    /// <summary>The program of a material's shader kind, compiled if this is its first use; "lit" for none or a kind nobody registered.</summary>
    public ShaderProgram For(string? kind)
    {
        if (kind == null) return Lit;
        if (_byKind.TryGetValue(kind, out var program)) return program;
        if (kind == "particle") return For("particles");
        if (IsHostKind(kind) || ShaderKinds.TryGet(kind, out _)) return Restore(kind);
        if (_unknown.Add(kind)) _log.Warning($"Shader kind '{kind}' is not registered; its materials draw lit.");
        return Lit;
    }

    static bool IsHostKind(string kind)
    {
        foreach (var (k, _, _, _, _) in Kinds)
            if (k == kind) return true;
        return false;
    }

    /// <summary>The program a mesh renderer of a material's kind draws with: a mesh of the line kind is an outline.</summary>
    public ShaderProgram ForMesh(string? kind) => kind == "line" ? For("outline") : For(kind);

    /// <summary>The kinds compiled so far (tests).</summary>
    internal IEnumerable<string> Compiled => _byKind.Keys;

    /// <summary>Compiles <paramref name="kind"/> again from other sources (tests: a broken program falls back).</summary>
    internal ShaderProgram Replace(string kind, string vertex, string fragment)
    {
        var program = ShaderProgram.Compile(kind, vertex, fragment, _log);
        Set(kind, program);
        return program;
    }

    /// <summary>Compiles <paramref name="kind"/> from its sources: the host's own, or those it was registered with.</summary>
    internal ShaderProgram Restore(string kind)
    {
        foreach (var (k, vertex, fragment, switches, instances) in Kinds)
        {
            if (k != kind) continue;
            var program = Replace(k, Switched(switches, ShaderProgram.Source(vertex)), Switched(switches, ShaderProgram.Source(fragment)));
            // A failed instanced variant just means one call a copy.
            if (instances && !program.Plain)
            {
                string instanced = switches + " INSTANCED";
                var variant = ShaderProgram.Compile(k + " (instanced)", Switched(instanced, ShaderProgram.Source(vertex)), Switched(instanced, ShaderProgram.Source(fragment)), _log);
                if (variant.Plain) variant.Unload();
                else
                {
                    program.Instanced = variant;
                    if (_frame is { } frame) Give(variant, frame);
                }
            }
            return program;
        }
        if (!ShaderKinds.TryGet(kind, out var registered)) throw new ArgumentException($"No shader kind '{kind}' is registered.", nameof(kind));
        string lit = registered.Lit ? "LIT" : "";
        return Replace(kind, Switched(lit, registered.VertexSource), Switched(lit, registered.FragmentSource));
    }

    /// <summary>A source with its kind's switches defined in front.</summary>
    static string Switched(string switches, string source)
    {
        var text = new System.Text.StringBuilder();
        foreach (var name in switches.Split(' ', StringSplitOptions.RemoveEmptyEntries)) text.Append("#define ").Append(name).Append('\n');
        return text.Append(source).ToString();
    }

    /// <summary>What every program is given of the picture being drawn.</summary>
    readonly record struct Frame(Vector3 Sun, float Ambient, Vector3 Eye, Vector3 ViewDir, bool Orthographic, float Time);

    // The picture being drawn, for a program compiled in the middle of it.
    Frame? _frame;

    /// <summary>Gives every program the camera, the sun and the time of the picture being drawn.</summary>
    public void SetFrame(Camera camera, Vector3 sun, float ambient, float time)
    {
        var node = camera.Node;
        var frame = new Frame(sun, ambient, node.Position, node.Forward, camera.Orthographic, time);
        _frame = frame;
        foreach (var program in _byKind.Values) Give(program, frame);
    }

    static void Give(ShaderProgram program, in Frame frame)
    {
        if (program.Instanced is { } instanced) Give(instanced, frame);
        if (program.Plain) return;
        program.SetVector(program.Sun, frame.Sun);
        program.SetFloat(program.Ambient, frame.Ambient);
        program.SetVector(program.Eye, frame.Eye);
        program.SetVector(program.ViewDir, frame.ViewDir);
        program.SetFloat(program.Ortho, frame.Orthographic ? 1f : 0f);
        program.SetFloat(program.Time, frame.Time);
    }

    public void Dispose()
    {
        foreach (var program in _byKind.Values) program.Unload();
        _byKind.Clear();
    }
}
