using System.Numerics;
using Pipewright.Engine;
using Pipewright.Game.Utils;

namespace Pipewright.Game.Samples;

/// <summary>
/// Pool sample: each release of Space shows an object for 2 s, reusing one back in the pool before
/// copying <see cref="PooledTemplate"/>. The pool outlives scenes, so this clears it when destroyed
/// (a scene load included): the next scene never gets this scene's destroyed objects.
/// </summary>
public sealed class PoolController : Component
{
    /// <summary>What a miss copies; it carries a <see cref="PoolObjectMono"/>. It may be an inactive object of the scene.</summary>
    public SceneObject? PooledTemplate;

    /// <summary>The n-th copy is placed at this object's position plus n × Spacing, so the objects shown at once stand apart.</summary>
    public Vector3 Spacing = new(1.5f, 0f, 0f);

    /// <summary>How long a shown object stays out of the pool.</summary>
    public const float ShowSeconds = 2f;

    int _made;

    /// <summary>Copies made so far.</summary>
    public int Made => _made;

    protected override void OnFrame()
    {
        if (!World.Input.GetKeyUp(Key.Space)) return;
        var obj = Pool<PoolObjectMono>.GetFromPool(MakeCopy);
        StartSequence(ReturnLater(obj));
    }

    PoolObjectMono MakeCopy()
    {
        if (PooledTemplate == null)
            throw new InvalidOperationException($"{this}: {nameof(PooledTemplate)} is not set.");
        var copy = World.Instantiate(PooledTemplate, Node.Position + _made * Spacing);
        var pooled = copy.GetComponent<PoolObjectMono>();
        if (pooled == null)
        {
            World.Destroy(copy);
            throw new InvalidOperationException($"{this}: {nameof(PooledTemplate)} '{PooledTemplate.Name}' has no {nameof(PoolObjectMono)}.");
        }
        _made++;
        copy.SetActive(true); // a template kept hidden in the scene still gives a shown copy
        return pooled;
    }

    IEnumerator<Wait> ReturnLater(PoolObjectMono obj)
    {
        yield return Wait.Seconds(ShowSeconds);
        // Something else may have destroyed it meanwhile; a pool must never hand that out again.
        if (!obj.IsDestroyed) Pool<PoolObjectMono>.SetInPool(obj);
    }

    protected override void OnDestroy() => Pool<PoolObjectMono>.ForceClearAll();
}
