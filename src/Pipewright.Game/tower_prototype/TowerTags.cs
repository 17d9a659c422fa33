namespace Pipewright.Game.TowerPrototype;

/// <summary>The tags by which the skirmish's pieces know one another.</summary>
public static class TowerTags
{
    public const string Castle = "Castle";
    public const string CastleDestroyed = "Castle_Destroyed";
    public const string Building = "Building";
    public const string Tank = "Tank";
    public const string EnemyBug = "enemyBug";
    public const string Dead = "Dead";
}
