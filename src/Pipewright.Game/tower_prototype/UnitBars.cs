using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The screen canvas on which hit-point bars are drawn over units (see <see cref="HpBar"/>); it holds the
/// bar template, whose copies each carry a <see cref="WorldAnchor"/> and a child "Fill" image.
/// </summary>
public sealed class UnitBars : Component
{
    public SceneObject? Bar;
}
