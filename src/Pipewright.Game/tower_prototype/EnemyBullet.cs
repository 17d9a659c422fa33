namespace Pipewright.Game.TowerPrototype;

/// <summary>A creature's homing shell; it deals the damage of the creature that fired it.</summary>
public sealed class EnemyBullet : EnemyShell
{
    public Enemy? twr;

    protected override int Damage => twr?.Creature_Damage ?? 0;
}
