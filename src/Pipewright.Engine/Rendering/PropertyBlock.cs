using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Per-renderer property overrides that leave the material alone.</summary>
public sealed class PropertyBlock : ISceneCopyable
{
    public Dictionary<string, float> Floats { get; } = new();
    public Dictionary<string, Color> Colors { get; } = new();
    public Dictionary<string, Vector4> Vectors { get; } = new();

    public void SetFloat(string name, float value) => Floats[name] = value;
    public void SetColor(string name, Color value) => Colors[name] = value;
    public void SetVector(string name, Vector4 value) => Vectors[name] = value;
    public bool TryGetFloat(string name, out float value) => Floats.TryGetValue(name, out value);
    public bool TryGetColor(string name, out Color value) => Colors.TryGetValue(name, out value);
    public bool IsEmpty => Floats.Count == 0 && Colors.Count == 0 && Vectors.Count == 0;
    public void Clear() { Floats.Clear(); Colors.Clear(); Vectors.Clear(); }

    object ISceneCopyable.CopyWith(Func<object?, object?> remap)
    {
        var b = new PropertyBlock();
        foreach (var (k, v) in Floats) b.Floats[k] = v;
        foreach (var (k, v) in Colors) b.Colors[k] = v;
        foreach (var (k, v) in Vectors) b.Vectors[k] = v;
        return b;
    }
}
