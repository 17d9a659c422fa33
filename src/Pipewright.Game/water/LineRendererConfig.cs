using Pipewright.Engine;

namespace Pipewright.Game.Water;

/// <summary>Look and speed of the water lines. An asset ("Configs/LineRendererConfig").</summary>
public sealed class LineRendererConfig
{
    /// <summary>Width of every water line, at both ends.</summary>
    public float LineWidth = 0.1f;
    public Material? LineMaterial;
    /// <summary>Each growth step moves a line's free end by Speed / 100 units; keep it below 10 so every line ends.</summary>
    public float Speed = 5f;
}
