namespace Pipewright.Engine;

public enum TextAlign { Left, Center, Right }

/// <summary>A text label.</summary>
public sealed class UiText : UiElement
{
    public string Text = "";

    /// <summary>Size in reference units.</summary>
    public float FontSize = 48f;
    public TextAlign Align = TextAlign.Center;

    /// <summary>Font file under content/fonts; null uses the default font.</summary>
    public string? Font;

    public UiText() => RaycastTarget = false;
}
