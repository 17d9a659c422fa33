using System.Numerics;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// The GLSL programs of every shader kind, compiled once when the window opens (OpenGL 3.3 core):
/// <list type="bullet">
/// <item>"lit" (and any kind not named here): lit by the sun and ambient, gloss highlight.</item>
/// <item>"unlit": the material's colour, flat.</item>
/// <item>"water": lit; its own look can grow under the WATER switch without touching the others.</item>
/// <item>"bend": lit, each vertex pushed along "_Direction" by "_Power" times its squared distance from
/// "_Center" across that direction (RoundMesh; the formula is in mesh.vert under BEND).</item>
/// <item>"bend2": lit, flat within "_Offset" of "_Center" and dropping by "_Power" times the squared
/// distance beyond it (RoundMeshV2; mesh.vert under BEND2).</item>
/// <item>"sprite": a texture under the sprite's colour.</item>
/// <item>"line": line strips in their colour, "_LineSize" (when above 0) their drawn width (batch.vert
/// under LINE); a mesh renderer of this kind is an outline of its shape, "_LineSize" wide ("outline").</item>
/// <item>"particles" (also "particle"): particles in the colour of their age.</item>
/// </list>
/// The sources are in Shaders/ beside this file; a kind is a vertex and a fragment source and the
/// switches defined in front of them. Every kind but particles draws with the material look of
/// common.glsl ("_Color", "_SelectionColor", "_ColorBlicker", "_Alpha"); meshes also take "_DepthOffset".
/// </summary>
internal sealed class ShaderPrograms : IDisposable
{
    /// <summary>Each kind's vertex and fragment source files and its switches.</summary>
    public static readonly (string Kind, string Vertex, string Fragment, string Switches)[] Kinds =
    {
        ("lit", "mesh.vert", "flat.frag", "LIT"),
        ("unlit", "mesh.vert", "flat.frag", ""),
        ("water", "mesh.vert", "flat.frag", "LIT WATER"),
        ("bend", "mesh.vert", "flat.frag", "LIT BEND"),
        ("bend2", "mesh.vert", "flat.frag", "LIT BEND2"),
        ("sprite", "mesh.vert", "sprite.frag", ""),
        ("line", "batch.vert", "line.frag", "LOOK LINE"),
        ("outline", "outline.vert", "outline.frag", ""),
        ("particles", "batch.vert", "flat.frag", ""),
    };

    readonly Dictionary<string, ShaderProgram> _byKind = new(StringComparer.Ordinal);
    readonly Log _log;
    ShaderProgram _lit = null!;

    public ShaderPrograms(Log log)
    {
        _log = log;
        foreach (var (kind, vertex, fragment, switches) in Kinds)
            Set(kind, ShaderProgram.Compile(kind, Switched(switches, ShaderProgram.Source(vertex)), Switched(switches, ShaderProgram.Source(fragment)), log));
    }

    void Set(string kind, ShaderProgram program)
    {
        if (_byKind.Remove(kind, out var old)) old.Unload();
        _byKind[kind] = program;
        if (kind == "lit") _lit = program;
    }

    /// <summary>The program of a material's shader kind; "lit" for none or a kind not listed.</summary>
    public ShaderProgram For(string? kind)
    {
        if (kind == null) return _lit;
        if (_byKind.TryGetValue(kind, out var program)) return program;
        return kind == "particle" ? _byKind["particles"] : _lit;
    }

    /// <summary>The program a mesh renderer of a material's kind draws with: a mesh of the line kind is an outline.</summary>
    public ShaderProgram ForMesh(string? kind) => kind == "line" ? _byKind["outline"] : For(kind);

    /// <summary>Compiles <paramref name="kind"/> again from other sources (tests: a broken program falls back).</summary>
    internal ShaderProgram Replace(string kind, string vertex, string fragment)
    {
        var program = ShaderProgram.Compile(kind, vertex, fragment, _log);
        Set(kind, program);
        return program;
    }

    /// <summary>Compiles <paramref name="kind"/> again from its shipped sources.</summary>
    internal void Restore(string kind)
    {
        foreach (var (k, vertex, fragment, switches) in Kinds)
            if (k == kind) Replace(k, Switched(switches, ShaderProgram.Source(vertex)), Switched(switches, ShaderProgram.Source(fragment)));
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
        var node = camera.Node;
        foreach (var program in _byKind.Values)
        {
            if (program.Plain) continue;
            program.SetVector(program.Sun, sun);
            program.SetFloat(program.Ambient, ambient);
            program.SetVector(program.Eye, node.Position);
            program.SetVector(program.ViewDir, node.Forward);
            program.SetFloat(program.Ortho, camera.Orthographic ? 1f : 0f);
            program.SetFloat(program.Time, time);
        }
    }

    public void Dispose()
    {
        foreach (var program in _byKind.Values) program.Unload();
        _byKind.Clear();
    }
}
