using Pipewright.Engine;

namespace Pipewright.Game.Frame;

/// <summary>Offers the scene's camera (the one on this object) for injection.</summary>
public sealed class CameraHandler : SingleMono
{
    [Get] public Camera Camera = null!;
}
