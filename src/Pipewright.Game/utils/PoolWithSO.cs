namespace Pipewright.Game.Utils;

/// <summary>
/// The process-wide pool of released <typeparamref name="T"/> objects split into sub-pools by an id
/// object. Ids are compared by identity, never by value: two equal-looking ids are two sub-pools.
/// A miss calls <c>onMissing</c>, which must put at least one object under the id through
/// <see cref="SetInPool"/>; that object then leaves the pool like any other. Frame-loop thread only.
/// </summary>
public static class PoolWithSO<Q, T> where Q : class where T : class, IPoolObject
{
    /// <summary>The objects of one id waiting for reuse, oldest first.</summary>
    public sealed record PoolObj(Q Id)
    {
        public List<T> List { get; } = new();
    }

    static readonly List<PoolObj> _pool = new();

    /// <summary>Objects waiting under <paramref name="id"/>.</summary>
    public static int CountOf(Q id) => Find(id)?.List.Count ?? 0;

    /// <summary>
    /// The longest-waiting object of <paramref name="id"/>, after its <see cref="IPoolObject.OnExitPool"/>.
    /// </summary>
    /// <exception cref="InvalidOperationException"><paramref name="onMissing"/> left the id without a waiting object.</exception>
    public static T GetFromPool(Q id, Action onMissing)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(onMissing);
        var record = Find(id);
        if (record == null || record.List.Count == 0)
        {
            onMissing();
            record = Find(id);
            if (record == null || record.List.Count == 0)
                throw new InvalidOperationException(
                    $"{nameof(PoolWithSO<Q, T>)}<{typeof(Q).Name}, {typeof(T).Name}>.{nameof(GetFromPool)}: onMissing put no {typeof(T).Name} into the pool under the {typeof(Q).Name} id.");
        }
        var obj = record.List[0];
        record.List.RemoveAt(0);
        obj.OnExitPool();
        return obj;
    }

    /// <summary>Puts <paramref name="obj"/> at the end of <paramref name="id"/>'s queue; an object already waiting there keeps its place.</summary>
    public static void SetInPool(Q id, T obj)
    {
        ArgumentNullException.ThrowIfNull(id);
        ArgumentNullException.ThrowIfNull(obj);
        obj.OnEnterPool();
        var record = Find(id);
        if (record == null)
        {
            record = new PoolObj(id);
            record.List.Add(obj);
            _pool.Add(record);
            return;
        }
        foreach (var waiting in record.List)
            if (ReferenceEquals(waiting, obj)) return;
        record.List.Add(obj);
    }

    /// <summary>Forgets every sub-pool and its objects, without callbacks.</summary>
    public static void ForceClearAll() => _pool.Clear();

    static PoolObj? Find(Q id)
    {
        foreach (var record in _pool)
            if (ReferenceEquals(record.Id, id)) return record;
        return null;
    }
}
