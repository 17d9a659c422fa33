/*
 * Completes WaveSpawner, whose SpawnEnemy calls HandRoute after creating each creature.
 */
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>Releases a wave of enemy creatures.</summary>
public sealed class WaveSpawn : WaveSpawner
{
    protected override void HandRoute(SceneObject unit, Node?[] route)
    {
        // Cloned so that creatures don't share the WayPoints array.
        if (unit.GetComponent<Enemy>() is { } creature) creature.waypoints = (Node?[])route.Clone();
    }
}
