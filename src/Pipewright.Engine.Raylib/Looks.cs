namespace Pipewright.Engine.Raylib;

/// <summary>
/// How a renderer's material and property block turn into the colour the host draws. Each property is
/// read block first, then material (see <see cref="Renderer.ResolveColor"/>):
/// <list type="bullet">
/// <item>"_Color" (colour, default white): the base colour, multiplied by the renderer's own colour
/// field where it has one (sprites, lines).</item>
/// <item>"_SelectionColor" (colour): a highlight laid over the base; its alpha says how much of it
/// shows (0 leaves the base alone, 1 replaces the base's red, green and blue).</item>
/// <item>"_ColorBlicker" (float): brightness; 0.5 draws the colour as authored, lower values darken
/// towards black (0.1 is a fifth as bright), higher ones brighten up to double at 1.</item>
/// <item>"_Alpha" (float, default 1): opacity multiplied into the colour's alpha; anything below 1 is
/// drawn in the transparent pass, back to front, without writing depth.</item>
/// <item>"_InheritBlock" (material float, 1 = on): a renderer built of several parts on child objects
/// looks like one. Each property its own block lacks is read from the block of the nearest renderer on
/// an ancestor object (which may inherit further up), before its material; so a piece's rims fade with
/// its body and a marker's frame blinks with it.</item>
/// <item>"_DepthOffset" (material float, units): the shape is drawn that much nearer the camera along the
/// line of sight, which leaves it where it is on screen; water inside a tube shows in front of the tube.</item>
/// <item>"_Gloss" (material float, 0..1): strength of a white highlight where the sun's reflection meets
/// the eye, for metal; lit kinds only.</item>
/// </list>
/// Shader kinds "unlit", "sprite", "line" and "particles" draw that colour flat; "lit" and every
/// registered kind that says so (<see cref="ShaderKind.Lit"/>) light it by one fixed sun and an ambient term.
/// </summary>
public static class Looks
{
    public static Color Resolve(Renderer renderer, Color own)
    {
        var color = (TryColor(renderer, "_Color", out var baseColor) ? baseColor : Color.White) * own;
        if (TryColor(renderer, "_SelectionColor", out var selection))
        {
            float k = Math.Clamp(selection.A, 0f, 1f);
            color = new Color(
                color.R + (selection.R - color.R) * k,
                color.G + (selection.G - color.G) * k,
                color.B + (selection.B - color.B) * k,
                color.A);
        }
        float blicker = Float(renderer, "_ColorBlicker", 0.5f);
        if (blicker != 0.5f)
        {
            float k = Math.Clamp(blicker, 0f, 1f) * 2f;
            color = new Color(color.R * k, color.G * k, color.B * k, color.A);
        }
        float alpha = Float(renderer, "_Alpha", 1f);
        return color with { A = Math.Clamp(color.A * alpha, 0f, 1f) };
    }

    static bool TryColor(Renderer renderer, string name, out Color color)
    {
        for (var r = renderer; r != null; r = BlockParent(r))
            if (r.PropertyBlock.TryGetColor(name, out color)) return true;
        var m = renderer.DrawMaterial;
        if (m != null && m.Colors.TryGetValue(name, out color)) return true;
        color = default;
        return false;
    }

    /// <summary>A float property as drawn: the blocks (own, then inherited), then the material, else <paramref name="fallback"/>.</summary>
    public static float Float(Renderer renderer, string name, float fallback)
    {
        for (var r = renderer; r != null; r = BlockParent(r))
            if (r.PropertyBlock.TryGetFloat(name, out var f)) return f;
        var m = renderer.DrawMaterial;
        return m != null && m.Floats.TryGetValue(name, out var v) ? v : fallback;
    }

    /// <summary>A colour or vector property as drawn (blocks, then material; colours before vectors at each), else zero.</summary>
    public static System.Numerics.Vector4 Vector(Renderer renderer, string name, out bool found)
    {
        found = true;
        for (var r = renderer; r != null; r = BlockParent(r))
        {
            var block = r.PropertyBlock;
            if (block.TryGetColor(name, out var c)) return c.ToVector4();
            if (block.TryGetVector(name, out var v)) return v;
        }
        var m = renderer.DrawMaterial;
        if (m != null)
        {
            if (m.Colors.TryGetValue(name, out var c)) return c.ToVector4();
            if (m.Vectors.TryGetValue(name, out var v)) return v;
        }
        found = false;
        return default;
    }

    /// <summary>The renderer whose block <paramref name="renderer"/> inherits ("_InheritBlock"), or null.</summary>
    static Renderer? BlockParent(Renderer renderer)
    {
        if (renderer.DrawMaterial is not { } m || m.GetFloat("_InheritBlock") < 0.5f) return null;
        for (var o = renderer.Object.Parent; o != null; o = o.Parent)
            if (o.GetComponent<Renderer>() is { } r) return r;
        return null;
    }

    /// <summary>The button-state multiplier a <see cref="UiButton"/> lays on an image of its own object.</summary>
    public static Color ButtonState(UiButton button) =>
        !button.Interactable ? button.DisabledColor : button.IsPressed ? button.PressedColor : button.IsHovered ? button.HoverColor : Color.White;

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
