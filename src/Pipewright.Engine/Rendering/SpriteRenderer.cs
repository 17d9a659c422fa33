using System.Numerics;

namespace Pipewright.Engine;

/// <summary>Draws a flat image (a texture file under content/, or a plain rectangle) facing the object's −Z.</summary>
public sealed class SpriteRenderer : Renderer
{
    /// <summary>Texture path relative to the content folder; null draws a filled rectangle.</summary>
    public string? Sprite;
    public Color Color = Color.White;
    public Vector2 Size = Vector2.One;
    public bool FlipX;
    public bool FlipY;
    public int SortingOrder;
}
