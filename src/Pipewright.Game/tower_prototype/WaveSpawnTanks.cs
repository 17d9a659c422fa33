/*
 * Supplies the route step that WaveSpawner's SpawnEnemy runs on each new tank.
 */
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>Releases a wave of enemy tanks.</summary>
public sealed class WaveSpawnTanks : WaveSpawner
{
    protected override void HandRoute(SceneObject unit, Node?[] route)
    {
        // A unit without TankEnemy gets no route but still counts towards WaveSize.
        if (unit.GetComponent<TankEnemy>() is { } tank) tank.waypoints = (Node?[])route.Clone();
    }
}
