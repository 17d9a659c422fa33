namespace Pipewright.Game.Utils;

/// <summary>
/// The process-wide pool of released <typeparamref name="T"/> objects, handed out oldest first.
/// It neither makes nor destroys objects: a miss is the caller's <c>onMissing</c>. Pools outlive
/// scenes, so a scene that pools its own objects clears the pool when they go away.
/// Frame-loop thread only.
/// </summary>
public static class Pool<T> where T : class, IPoolObject
{
    static readonly List<T> _pool = new();

    /// <summary>Objects waiting for reuse.</summary>
    public static int Count => _pool.Count;

    /// <summary>The longest-waiting object (after its <see cref="IPoolObject.OnExitPool"/>), or what <paramref name="onMissing"/> makes when none waits.</summary>
    public static T GetFromPool(Func<T> onMissing)
    {
        ArgumentNullException.ThrowIfNull(onMissing);
        if (_pool.Count == 0) return onMissing();
        var obj = _pool[0];
        _pool.RemoveAt(0);
        obj.OnExitPool();
        return obj;
    }

    /// <summary>Puts <paramref name="obj"/> at the end of the queue; an object already waiting keeps its place.</summary>
    public static void SetInPool(T obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.OnEnterPool();
        if (Contains(obj)) return;
        _pool.Add(obj);
    }

    /// <summary>Forgets every waiting object, without callbacks.</summary>
    public static void ForceClearAll() => _pool.Clear();

    static bool Contains(T obj)
    {
        // Identity, not value equality: a pool holds each object at most once.
        foreach (var waiting in _pool)
            if (ReferenceEquals(waiting, obj)) return true;
        return false;
    }
}
