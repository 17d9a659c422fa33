using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Utils;

namespace Pipewright.Game.TowerPrototype;

/// <summary>
/// Shells and effects of the skirmish come from the game's pool of <see cref="PooledCopy"/> by template
/// (<see cref="PoolWithSO{Q,T}"/>), so a steady fight copies no template and allocates nothing: a copy
/// is made only when none of its template waits. The pool is process-wide and outlives scenes, so the
/// skirmish clears it when its scene starts and ends (<see cref="SkirmishGoal"/>), and a copy of another
/// world or one destroyed with its scene is dropped rather than handed out.
/// </summary>
public static class SkirmishPool
{
    /// <summary>A copy of <paramref name="template"/> placed and active, from the pool when one waits.</summary>
    public static SceneObject Spawn(World world, SceneObject template, Vector3 position, Quaternion rotation)
    {
        while (PoolWithSO<SceneObject, PooledCopy>.CountOf(template) > 0)
        {
            var copy = PoolWithSO<SceneObject, PooledCopy>.GetFromPool(template, NoMiss);
            if (copy.IsDestroyed || copy.World != world) continue;
            var o = copy.Object;
            o.Node.Position = position;
            o.Node.Rotation = rotation;
            o.SetActive(true);
            copy.Replay();
            return o;
        }
        var made = world.Instantiate(template, position, rotation);
        var tag = made.GetComponent<PooledCopy>() ?? made.AddComponent<PooledCopy>();
        tag.Template = template;
        return made;
    }

    /// <summary>Puts a copy back, or destroys it when it did not come from the pool.</summary>
    public static void Release(SceneObject copy, float after = 0f)
    {
        if (copy.GetComponent<PooledCopy>() is { } pooled) pooled.ReleaseAfter(after);
        else copy.World.Destroy(copy, after);
    }

    /// <summary>Forgets every waiting copy (their scene is going or has gone).</summary>
    public static void Clear() => PoolWithSO<SceneObject, PooledCopy>.ForceClearAll();

    static readonly Action NoMiss = static () => { };
}
