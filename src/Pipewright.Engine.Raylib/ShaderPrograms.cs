using System.Numerics;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The GLSL programs of every shader kind (OpenGL 3.3 core). The host's own, for the engine's
/// built-in kinds (<see cref="ShaderKinds.BuiltIn"/>), are compiled when the window opens:
/// <list type="bullet">
/// <item>"lit": lit by the sun and ambient, gloss highlight.</item>
/// <item>"unlit": the material's colour, flat.</item>
/// <item>"sprite": a texture under the sprite's colour.</item>
/// <item>"line": line strips in their colour, "_LineSize" (when above 0) their drawn width (batch.vert
/// under LINE); a mesh renderer of this kind is an outline of its shape, "_LineSize" wide ("outline").</item>
/// <item>"particles" (also "particle"): particles in the colour of their age.</item>
/// </list>
/// Every kind a game registers in <see cref="ShaderKinds"/> is compiled too, from its own sources, at
/// the window's opening or, when registered later, before the next picture is drawn. The host's sources are in
/// Shaders/ beside this file; a kind is a vertex and a fragment source and the switches defined in
/// front of them. Every kind but particles draws with the material look of common.glsl ("_Color",
/// "_SelectionColor", "_ColorBlicker", "_Alpha"); meshes also take "_DepthOffset". A material of a
/// kind nobody registered (one made in code; a document's fails to load) draws lit, with one warning.
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    /// <summary>The host's own kinds: vertex and fragment source files and switches.</summary>
    public static readonly (string Kind, string Vertex, string Fragment, string Switches)[] Kinds =
    {
        ("lit", "mesh.vert", "flat.frag", "LIT"),
        ("unlit", "mesh.vert", "flat.frag", ""),
        ("sprite", "mesh.vert", "sprite.frag", ""),
        ("line", "batch.vert", "line.frag", "LOOK LINE"),
        ("outline", "outline.vert", "outline.frag", ""),
        ("particles", "batch.vert", "flat.frag", ""),
    };

    readonly Dictionary<string, ShaderProgram> _byKind = new(StringComparer.Ordinal);
    readonly HashSet<string> _unknown = new(StringComparer.Ordinal);
    readonly Log _log;
    ShaderProgram _lit = null!;
    int _registeredCompiled;

    public ShaderPrograms(Log log)
    {
        _log = log;
        foreach (var (kind, _, _, _) in Kinds) Restore(kind);
        CompileRegistered();
    }

    /// <summary>Compiles the kinds registered since the last look; the registry only grows.</summary>
    void CompileRegistered()
    {
        var registered = ShaderKinds.All;
        for (; _registeredCompiled < registered.Count; _registeredCompiled++) Restore(registered[_registeredCompiled].Name);
    }

    void Set(string kind, ShaderProgram program)
    {
        if (_byKind.Remove(kind, out var old)) old.Unload();
        _byKind[kind] = program;
        if (kind == "lit") _lit = program;
    }

    /// <summary>The program of a material's shader kind; "lit" for none or a kind nobody registered.</summary>
    public ShaderProgram For(string? kind)
    {
        if (kind == null) return _lit;
        if (_byKind.TryGetValue(kind, out var program)) return program;
        if (kind == "particle") return _byKind["particles"];
        if (_unknown.Add(kind)) _log.Warning($"Shader kind '{kind}' is not registered; its materials draw lit.");
        return _lit;
    }

    /// <summary>The program a mesh renderer of a material's kind draws with: a mesh of the line kind is an outline.</summary>
    public ShaderProgram ForMesh(string? kind) => kind == "line" ? _byKind["outline"] : For(kind);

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
        foreach (var (k, vertex, fragment, switches) in Kinds)
        {
            if (k != kind) continue;
            var program = Replace(k, Switched(switches, ShaderProgram.Source(vertex)), Switched(switches, ShaderProgram.Source(fragment)));
            // The plain mesh kinds can draw many copies of a mesh in one call; a failed variant just means one call a copy.
            if (vertex == "mesh.vert" && fragment == "flat.frag" && !program.Plain)
            {
                string instanced = switches + " INSTANCED";
                var variant = ShaderProgram.Compile(k + " (instanced)", Switched(instanced, ShaderProgram.Source(vertex)), Switched(instanced, ShaderProgram.Source(fragment)), _log);
                if (variant.Plain) variant.Unload();
                else program.Instanced = variant;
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

    /// <summary>Gives every program the camera, the sun and the time of the picture being drawn.</summary>
    public void SetFrame(Camera camera, Vector3 sun, float ambient, float time)
    {
        CompileRegistered();
        foreach (var program in _byKind.Values)
        {
            SetFrame(program, camera, sun, ambient, time);
            if (program.Instanced is { } instanced) SetFrame(instanced, camera, sun, ambient, time);
        }
    }

    static void SetFrame(ShaderProgram program, Camera camera, Vector3 sun, float ambient, float time)
    {
        if (program.Plain) return;
        var node = camera.Node;
        program.SetVector(program.Sun, sun);
        program.SetFloat(program.Ambient, ambient);
        program.SetVector(program.Eye, node.Position);
        program.SetVector(program.ViewDir, node.Forward);
        program.SetFloat(program.Ortho, camera.Orthographic ? 1f : 0f);
        program.SetFloat(program.Time, time);
    }

    public void Dispose()
    {
        foreach (var program in _byKind.Values) program.Unload();
        _byKind.Clear();
    }
}
