namespace Pipewright.Engine;

/// <summary>A filled rectangle or a texture.</summary>
public sealed class UiImage : UiElement
{
    /// <summary>Texture path relative to the content folder; null fills with <see cref="UiElement.Color"/>.</summary>
    public string? Sprite;

    /// <summary>0..1 of the width drawn, from the left (progress bars).</summary>
    public float FillAmount = 1f;

    /// <summary>Rounded corner radius in reference units.</summary>
    public float CornerRadius;
}
