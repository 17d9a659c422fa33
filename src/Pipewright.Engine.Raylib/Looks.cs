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
/// </list>
/// Shader kinds "unlit", "sprite", "line" and "particle" draw that colour flat; every other kind
/// ("lit", "water", ...) is lit by one fixed sun and an ambient term.
/// </summary>
public static class Looks
{
    public static Color Resolve(Renderer renderer, Color own)
    {
        var color = renderer.ResolveColor("_Color", Color.White) * own;
        if (TryColor(renderer, "_SelectionColor", out var selection))
        {
            float k = Math.Clamp(selection.A, 0f, 1f);
            color = new Color(
                color.R + (selection.R - color.R) * k,
                color.G + (selection.G - color.G) * k,
                color.B + (selection.B - color.B) * k,
                color.A);
        }
        float blicker = renderer.ResolveFloat("_ColorBlicker", 0.5f);
        if (blicker != 0.5f)
        {
            float k = Math.Clamp(blicker, 0f, 1f) * 2f;
            color = new Color(color.R * k, color.G * k, color.B * k, color.A);
        }
        float alpha = renderer.ResolveFloat("_Alpha", 1f);
        return color with { A = Math.Clamp(color.A * alpha, 0f, 1f) };
    }

    static bool TryColor(Renderer renderer, string name, out Color color)
    {
        if (renderer.PropertyBlock.TryGetColor(name, out color)) return true;
        var m = renderer.DrawMaterial;
        if (m != null && m.Colors.TryGetValue(name, out color)) return true;
        color = default;
        return false;
    }

    /// <summary>Whether a material's shader kind is drawn without lighting.</summary>
    public static bool IsUnlit(Renderer renderer) => renderer.DrawMaterial?.Shader is "unlit" or "sprite" or "line" or "particle";

    /// <summary>The button-state multiplier a <see cref="UiButton"/> lays on an image of its own object.</summary>
    public static Color ButtonState(UiButton button) =>
        !button.Interactable ? button.DisabledColor : button.IsPressed ? button.PressedColor : button.IsHovered ? button.HoverColor : Color.White;

    public static Raylib_cs.Color ToRaylib(Color c) => new(
        (byte)Math.Clamp(MathF.Round(c.R * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.G * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.B * 255f), 0, 255),
        (byte)Math.Clamp(MathF.Round(c.A * 255f), 0, 255));
}
