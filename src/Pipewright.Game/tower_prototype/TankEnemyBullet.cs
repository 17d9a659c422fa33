namespace Pipewright.Game.TowerPrototype;

/// <summary>An enemy tank's homing shell, with its own damage.</summary>
public sealed class TankEnemyBullet : EnemyShell
{
    public int TankEnemyDamage = 10;

    protected override int Damage => TankEnemyDamage;
}
