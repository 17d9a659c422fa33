using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Per-renderer property overrides that leave the material alone.</summary>
public sealed class PropertyBlock : ISceneCopyable
{
    // Made on first use: every renderer has a block and most never set a property, so a level's
    // thousands of renderers would otherwise carry three empty tables each.
    Dictionary<string, float>? _floats;
    Dictionary<string, Color>? _colors;
    Dictionary<string, Vector4>? _vectors;

    public Dictionary<string, float> Floats => _floats ??= new();
    public Dictionary<string, Color> Colors => _colors ??= new();
    public Dictionary<string, Vector4> Vectors => _vectors ??= new();

    public void SetFloat(string name, float value) => Floats[name] = value;
    public void SetColor(string name, Color value) => Colors[name] = value;
    public void SetVector(string name, Vector4 value) => Vectors[name] = value;

    // The look-ups read without making a table, so drawing a block that was never set allocates nothing.
    public bool TryGetFloat(string name, out float value) { value = default; return _floats != null && _floats.TryGetValue(name, out value); }
    public bool TryGetColor(string name, out Color value) { value = default; return _colors != null && _colors.TryGetValue(name, out value); }
    public bool TryGetVector(string name, out Vector4 value) { value = default; return _vectors != null && _vectors.TryGetValue(name, out value); }
    public bool IsEmpty => (_floats?.Count ?? 0) == 0 && (_colors?.Count ?? 0) == 0 && (_vectors?.Count ?? 0) == 0;
    public void Clear() { _floats?.Clear(); _colors?.Clear(); _vectors?.Clear(); }

    object ISceneCopyable.CopyWith(Func<object?, object?> remap)
    {
        var b = new PropertyBlock();
        if (_floats is { Count: > 0 }) foreach (var (k, v) in _floats) b.Floats[k] = v;
        if (_colors is { Count: > 0 }) foreach (var (k, v) in _colors) b.Colors[k] = v;
        if (_vectors is { Count: > 0 }) foreach (var (k, v) in _vectors) b.Vectors[k] = v;
        return b;
    }
}
