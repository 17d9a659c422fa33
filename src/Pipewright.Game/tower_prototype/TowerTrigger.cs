using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// A tower's target sensor: locks the first attacker or player tank that enters and hands it to the tower,
/// ignoring others until that one dies, leaves, is destroyed, or (a player tank) is wrecked.
/// </summary>
public sealed class TowerTrigger : Component
{
    public Tower? twr;
    public bool lockE;
    public SceneObject? curTarget;

    static bool IsAttacker(SceneObject o) => o.Tag == TowerTags.EnemyBug || o.Tag == TowerTags.Tank;

    protected override void OnTriggerBegin(Collider other)
    {
        var o = other.Object;
        if (lockE || !IsAttacker(o) || twr == null) return;
        twr.target = o.Node;
        curTarget = o;
        lockE = true;
    }

    protected override void OnFrame()
    {
        // A wrecked player tank keeps its place but is retagged, so it is dropped like a dead attacker.
        if (Skirmish.Exists(curTarget) && (curTarget!.Tag == TowerTags.Dead || curTarget.Tag == TowerTags.CastleDestroyed))
        {
            Release();
            curTarget = null;
        }
        if (!Skirmish.Exists(curTarget)) lockE = false;
    }

    protected override void OnTriggerEnd(Collider other)
    {
        var o = other.Object;
        if (IsAttacker(o) && o == curTarget)
        {
            Release();
            curTarget = null;
        }
    }

    void Release()
    {
        lockE = false;
        if (twr != null && (twr.target == null || twr.target == curTarget?.Node)) twr.target = null;
    }
}
