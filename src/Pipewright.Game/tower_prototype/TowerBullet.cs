using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>A tower's homing shell: on reaching its target it deals the tower's damage and bursts.</summary>
public sealed class TowerBullet : HomingShell
{
    public Tower? twr;

    int Damage => twr?.dmg ?? 0;

    protected override void Arrive(bool targetAlive)
    {
        if (Near(Node.Position, targetAlive ? target!.Position : lastBulletPosition)) hit();
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (!IsTarget(other)) return;
        var o = other.Object;
        if (o.Tag == TowerTags.EnemyBug)
        {
            o.GetComponent<EnemyHp>()?.Dmg(Damage);
            hit();
        }
        else if (o.Tag == TowerTags.Tank)
        {
            if (o.GetComponent<TowerHP>() is { } hp) hp.CastleHp -= Damage;
            hit();
        }
    }

    /// <summary>Removes the shell and bursts at the target (on it), or where the shell is once the target has gone.</summary>
    public void hit()
    {
        if (Spent) return;
        Spent = true;
        SkirmishPool.Release(Object);
        bool alive = Skirmish.Exists(target);
        var at = alive ? target!.Position : Node.Position;
        Skirmish.Effect(World, impactParticle, at, impactNormal, 3f, alive ? target!.Object : null);
    }
}
