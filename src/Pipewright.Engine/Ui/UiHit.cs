using System.Numerics;

namespace Pipewright.Engine;

/// <summary>An element under a screen point.</summary>
public readonly record struct UiHit(UiElement Element, Vector3 WorldPoint)
{
    public SceneObject Object => Element.Object;
}
