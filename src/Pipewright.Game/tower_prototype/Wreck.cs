using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The look of a castle whose hit points have run out: once, its <see cref="Model"/> slumps to
/// <see cref="Height"/> of its height and <see cref="Effect"/> plays there. The castle itself stays (only
/// its tag changes), so this is all the player sees of its fall.
/// </summary>
public sealed class Wreck : Component
{
    public Node? Model;
    public SceneObject? Effect;
    public float Height = 0.4f;

    TowerHP? _hp;
    bool _done;

    protected override void OnFirstFrame() => _hp = GetComponent<TowerHP>();

    protected override void OnFrame()
    {
        if (_done || _hp == null || _hp.CastleHp > 0) return;
        _done = true;
        if (Model != null) Model.LocalScale = Model.LocalScale * new Vector3(1f, Height, 1f);
        Skirmish.Effect(World, Effect, Node.Position, Vector3.UnitY, 3f);
    }
}
