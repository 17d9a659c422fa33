/*
 * While blinking is on, each frame copies the renderer's property block, changes one float and
 * writes it back, keeping the other values.
 */
using Pipewright.Engine;

#pragma warning disable CS0649 // scene fields are set by scene documents

namespace Pipewright.Game.Board;

/// <summary>Makes a sprite blink through its "_ColorBlicker" property: it rests at 0.5 and dips to 0.1 once a period.</summary>
public sealed class SpriteRotateController : Component
{
    [SceneField] bool _isBlicker;
    /// <summary>
    /// Radians per second, not blinks: 2 gives one dip about every 3.14 s.
    /// </summary>
    [SceneField] int _frequency = 2;
    PropertyBlock _materialPropertyBlock = new();
    SpriteRenderer? _spriteRenderer;

    protected override void OnFirstFrame()
    {
        _materialPropertyBlock = new PropertyBlock();
        _spriteRenderer = GetComponent<SpriteRenderer>();
    }

    protected override void OnFrame()
    {
        if (!_isBlicker || _spriteRenderer == null) return;
        float t = World.Time.TimeSinceStart;
        PropertyBlocks.Read(_spriteRenderer, _materialPropertyBlock);
        // The cap holds 0.5 while the sine is at least -0.2; at -1 the value is 0.2 * 0.5 = 0.1.
        _materialPropertyBlock.SetFloat("_ColorBlicker", MathF.Min(0.5f, (MathF.Sin(t * _frequency) + 1.2f) * 0.5f));
        PropertyBlocks.Write(_spriteRenderer, _materialPropertyBlock);
    }
}
