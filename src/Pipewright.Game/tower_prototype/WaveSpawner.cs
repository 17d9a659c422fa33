using System.Numerics;
using Pipewright.Engine;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// The design both wave spawners share: <see cref="SpawnEnemy"/> runs first after <see cref="startTime"/>
/// seconds and then every <see cref="EnemyInterval"/> seconds until <see cref="WaveSize"/> units are out;
/// each unit appears at <see cref="spawnPoint"/> and is handed <see cref="WayPoints"/> as its route.
/// </summary>
public abstract class WaveSpawner : Component
{
    public int WaveSize = 3;
    public SceneObject? EnemyTemplate;
    public float EnemyInterval = 2f;
    public Node? spawnPoint;
    public float startTime = 1f;
    public Node?[] WayPoints = [];
    public int enemyCount;

    SkirmishGoal? _goal;

    protected override void OnFirstFrame()
    {
        _goal = World.FindFirst<SkirmishGoal>();
        EnemyInterval = Skirmish.PositiveSeconds(this, nameof(EnemyInterval), EnemyInterval, 1f);
        if (WaveSize < 0)
        {
            World.Log.Warning($"{this}: WaveSize is {WaveSize}; a wave cannot be smaller than 0, so it releases none");
            WaveSize = 0;
        }
        if (EnemyTemplate == null && WaveSize > 0)
        {
            World.Log.Warning($"{this}: no EnemyTemplate, so the wave releases none");
            WaveSize = 0;
        }
        if (enemyCount < WaveSize) Invoke(nameof(SpawnEnemy), MathF.Max(0f, startTime), EnemyInterval);
    }

    protected override void OnFrame()
    {
        if (enemyCount >= WaveSize) CancelInvoke(nameof(SpawnEnemy));
    }

    public void SpawnEnemy()
    {
        if (EnemyTemplate == null || enemyCount >= WaveSize) return;
        enemyCount++;
        var at = spawnPoint != null && !spawnPoint.Object.IsDestroyed ? spawnPoint.Position : Node.Position;
        var unit = World.Instantiate(EnemyTemplate, at, Quaternion.Identity);
        HandRoute(unit, WayPoints ?? []);
        _goal?.Join(unit);
    }

    /// <summary>Whether every unit of the wave is out.</summary>
    public bool Done => enemyCount >= WaveSize;

    /// <summary>
    /// Starts a new wave of <paramref name="size"/> units: the first after <paramref name="delay"/> seconds,
    /// then one every <see cref="EnemyInterval"/>. A wave still being released is cut short.
    /// </summary>
    public void Release(int size, float delay)
    {
        CancelInvoke(nameof(SpawnEnemy));
        enemyCount = 0;
        WaveSize = Math.Max(0, size);
        if (WaveSize > 0 && EnemyTemplate != null) Invoke(nameof(SpawnEnemy), MathF.Max(0f, delay), EnemyInterval);
    }

    /// <summary>Gives the new unit its route.</summary>
    protected abstract void HandRoute(SceneObject unit, Node?[] route);
}
