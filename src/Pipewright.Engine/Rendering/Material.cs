using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// A named shader kind with named float, colour and vector properties. Assets are shared; a renderer's
/// <see cref="Renderer.Material"/> is its own copy made on first use.
/// </summary>
public sealed class Material
{
    public string Name { get; set; } = "material";

    /// <summary>The shader kind: one of <see cref="ShaderKinds"/> ("lit", "unlit", "sprite", ... or a game's own).</summary>
    public string Shader { get; set; } = "lit";

    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();
    public Dictionary<string, Vector4> Vectors { get; } = new();

    /// <summary>The main colour ("_Color").</summary>
    public Color Color { get => GetColor("_Color", Engine.Color.White); set => SetColor("_Color", value); }

    public void SetFloat(string name, float value) => Floats[name] = value;
    public void SetColor(string name, Color value) => Colors[name] = value;
    public void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public float GetFloat(string name, float fallback = 0f) => Floats.GetValueOrDefault(name, fallback);
    /// <summary>
    /// A missing colour yields the caller's fallback and is not stored, so reading never makes
    /// HasProperty true.
    /// </summary>
    public Color GetColor(string name, Color fallback) => Colors.TryGetValue(name, out var c) ? c : fallback;
    public Vector4 GetVector(string name, Vector4 fallback = default) => Vectors.GetValueOrDefault(name, fallback);
    /// <summary>
    /// The three dictionaries are separate, so one name may hold a float, a colour and a vector at
    /// once; any of them counts.
    /// </summary>
    public bool HasProperty(string name) => Floats.ContainsKey(name) || Colors.ContainsKey(name) || Vectors.ContainsKey(name);

    /// <summary>
    /// Entries are copied into the new material's own dictionaries. The values are structs, so
    /// later changes to either material leave the other alone.
    /// </summary>
    public Material Clone()
    {
        var m = new Material { Name = Name, Shader = Shader };
        foreach (var (k, v) in Floats) m.Floats[k] = v;
        foreach (var (k, v) in Colors) m.Colors[k] = v;
        foreach (var (k, v) in Vectors) m.Vectors[k] = v;
        return m;
    }
}
