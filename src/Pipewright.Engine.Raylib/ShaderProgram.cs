using System.Numerics;
using System.Reflection;
using System.Text.RegularExpressions;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Pipewright.Engine.Raylib;

/// <summary>
/// One compiled GLSL program for a shader kind, with the raylib material it draws meshes through and the
/// locations of the uniforms the drawer sets. Every uniform whose name starts with an underscore is a
/// material property ("_Color", "_Power", ...): each draw sets it from the renderer's blocks, then its
/// material, then a default (white for "_Color", 1 for "_Alpha", 0.5 for "_ColorBlicker", zero otherwise),
/// so one renderer's values never leak into the next. A kind whose program does not compile or link
/// draws through raylib's default program in its resolved colour (<see cref="Plain"/>).
/// </summary>
internal sealed class ShaderProgram
{
    public enum ValueType { Float, Vec2, Vec3, Vec4 }

    public readonly record struct Property(string Name, ValueType Type, int Location);

    public string Kind { get; }

    /// <summary>True when this kind fell back to raylib's default program: flat colour, no properties.</summary>
    public bool Plain { get; }

    public Shader Shader { get; }

    /// <summary>The raylib material meshes of this kind draw through (its diffuse map holds the texture).</summary>
    public Raylib_cs.Material Material;

    public readonly int Sun, Ambient, Eye, ViewDir, Ortho, Time, Tint, Flip;
    public readonly Property[] Properties;

    /// <summary>
    /// Attribute locations of an instanced program (mesh.vert under INSTANCED): each copy's model matrix
    /// (four columns), normal matrix (three), "_Color", "_SelectionColor", and "_ColorBlicker", "_Alpha",
    /// "_DepthOffset" and "_Gloss" in one. −1 where the program does not read it.
    /// </summary>
    public readonly int InstanceModel, InstanceNormal, InstanceColor, InstanceSelection, InstanceLook;

    /// <summary>
    /// This kind's program for many copies of one mesh in a single draw (<see cref="MeshInstances"/>), or
    /// null when the kind has none (a game's kinds, which may read any property, and every fallback).
    /// </summary>
    public ShaderProgram? Instanced { get; set; }

    ShaderProgram(string kind, Shader shader, bool plain)
    {
        Kind = kind;
        Shader = shader;
        Plain = plain;
        Material = RL.LoadMaterialDefault();
        Material.Shader = shader;
        Sun = Location("u_sun");
        Ambient = Location("u_ambient");
        Eye = Location("u_eye");
        ViewDir = Location("u_viewDir");
        Ortho = Location("u_ortho");
        Time = Location("u_time");
        Tint = Location("u_tint");
        Flip = Location("u_flip");
        InstanceModel = Attribute("instanceModel");
        InstanceNormal = Attribute("instanceNormal");
        InstanceColor = Attribute("instanceColor");
        InstanceSelection = Attribute("instanceSelection");
        InstanceLook = Attribute("instanceLook");
        Properties = Array.Empty<Property>();
    }

    ShaderProgram(string kind, Shader shader, string source) : this(kind, shader, plain: false)
    {
        var found = new List<Property>();
        foreach (Match m in PropertyUniform.Matches(source))
        {
            var name = m.Groups[2].Value;
            if (found.Exists(p => p.Name == name)) continue;
            int location = Location(name);
            // A property the program declares but never reads is optimised away: nothing to set.
            if (location < 0) continue;
            var type = m.Groups[1].Value switch { "float" => ValueType.Float, "vec2" => ValueType.Vec2, "vec3" => ValueType.Vec3, _ => ValueType.Vec4 };
            found.Add(new Property(name, type, location));
        }
        Properties = found.ToArray();
    }

    static readonly Regex PropertyUniform = new(@"uniform\s+(float|vec2|vec3|vec4)\s+(_\w+)\s*;", RegexOptions.CultureInvariant);

    int Location(string name) => Plain ? -1 : RL.GetShaderLocation(Shader, name);

    int Attribute(string name) => Plain ? -1 : RL.GetShaderLocationAttrib(Shader, name);

    /// <summary>Raylib's default program (texture times colour), which every GL context has.</summary>
    public static unsafe ShaderProgram Fallback(string kind) =>
        new(kind, new Shader { Id = Rlgl.GetShaderIdDefault(), Locs = Rlgl.GetShaderLocsDefault() }, plain: true);

    /// <summary>
    /// Compiles a kind's program from its vertex and fragment sources (the shared part is put in front of
    /// each). A failure is one warning naming the kind, and the kind then draws plain.
    /// </summary>
    public static unsafe ShaderProgram Compile(string kind, string vertex, string fragment, Log log)
    {
        var common = Source("common.glsl");
        string vs = Header + common + "\n" + vertex;
        string fs = Header + common + "\n" + fragment;
        var shader = RL.LoadShaderFromMemory(vs, fs);
        uint fallbackId = Rlgl.GetShaderIdDefault();
        if (shader.Id == 0 || shader.Id == fallbackId)
        {
            // Raylib hands back its default program (or none) when compiling or linking fails.
            if (shader.Id == 0 && shader.Locs != null) RL.MemFree(shader.Locs);
            log.Warning($"Shader '{kind}' did not compile or link; it draws in plain colour.");
            return Fallback(kind);
        }
        return new ShaderProgram(kind, shader, vs + "\n" + fs);
    }

    const string Header = "#version 330\n";

    /// <summary>A program source shipped with the host (Shaders/ in this project).</summary>
    public static string Source(string file)
    {
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream("Shaders/" + file)
            ?? throw new FileNotFoundException($"Shader source '{file}' is not built into the window host.", file);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    public unsafe void SetFloat(int location, float value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Float);
    }

    public unsafe void SetVector(int location, Vector3 value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec3);
    }

    public unsafe void SetVector(int location, Vector2 value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec2);
    }

    public unsafe void SetVector(int location, Vector4 value)
    {
        if (location >= 0) RL.SetShaderValue(Shader, location, value, ShaderUniformDataType.Vec4);
    }

    /// <summary>Sets every material property the program reads from <paramref name="renderer"/>, and its own colour.</summary>
    public void SetProperties(Renderer renderer, Color own)
    {
        SetVector(Tint, own.ToVector4());
        var properties = Properties;
        for (int i = 0; i < properties.Length; i++)
        {
            var p = properties[i];
            if (p.Type == ValueType.Float)
            {
                SetFloat(p.Location, FloatProperty(renderer, p.Name));
                continue;
            }
            var v = VectorProperty(renderer, p.Name);
            switch (p.Type)
            {
                case ValueType.Vec2: SetVector(p.Location, new Vector2(v.X, v.Y)); break;
                case ValueType.Vec3: SetVector(p.Location, new Vector3(v.X, v.Y, v.Z)); break;
                default: SetVector(p.Location, v); break;
            }
        }
    }

    /// <summary>A float property's value for a draw: the renderer's look, else its default.</summary>
    public static float FloatProperty(Renderer renderer, string name) => Looks.Float(renderer, name, DefaultFloat(name));

    /// <summary>A colour or vector property's value for a draw: the renderer's look, else white for "_Color" and zero otherwise.</summary>
    public static Vector4 VectorProperty(Renderer renderer, string name)
    {
        var v = Looks.Vector(renderer, name, out var found);
        return !found && name == "_Color" ? Vector4.One : v;
    }

    static float DefaultFloat(string name) => name switch
    {
        "_Alpha" => 1f,
        "_ColorBlicker" => 0.5f,
        _ => 0f,
    };

    /// <summary>Unloads the program (never raylib's default one) and the material's map array.</summary>
    public unsafe void Unload()
    {
        Instanced?.Unload();
        Instanced = null;
        if (!Plain) RL.UnloadShader(Shader);
        if (Material.Maps != null) RL.MemFree(Material.Maps);
        Material = default;
    }
}
