namespace Pipewright.Engine;

/// <summary>Base of the drawable components.</summary>
public abstract class Renderer : BuiltInComponent
{
    /// <summary>The shared material asset.</summary>
    public Material? SharedMaterial;

    /// <summary>Per-renderer overrides read on top of the material.</summary>
    public PropertyBlock PropertyBlock = new();

    /// <summary>Whether this renderer is drawn.</summary>
    public bool Visible = true;

    Material? _own;

    /// <summary>This renderer's own material: a copy of <see cref="SharedMaterial"/> made on first use.</summary>
    public Material Material
    {
        get => _own ??= SharedMaterial?.Clone() ?? new Material();
        set => _own = value;
    }

    /// <summary>The material to draw with: the own copy if one was made, else the shared one.</summary>
    public Material? DrawMaterial => _own ?? SharedMaterial;

    /// <summary>A colour property as drawn: the block's override, else the material's, else <paramref name="fallback"/>.</summary>
    public Color ResolveColor(string name, Color fallback)
    {
        if (PropertyBlock.TryGetColor(name, out var c)) return c;
        return DrawMaterial?.GetColor(name, fallback) ?? fallback;
    }

    public float ResolveFloat(string name, float fallback)
    {
        if (PropertyBlock.TryGetFloat(name, out var f)) return f;
        return DrawMaterial != null && DrawMaterial.Floats.TryGetValue(name, out var m) ? m : fallback;
    }
}
