/*
 * Checks two static object pools, one per object type and one divided further into sub-pools by an
 * id object. Both hand objects out oldest first, keep one entry per object, and call OnEnterPool
 * on a release and OnExitPool when a pooled object leaves. They differ on a miss: Pool returns
 * what its factory makes with no callback, while PoolWithSO runs an action that must itself pool
 * an object under the id. The tests read the order of these callbacks from a journal list that the
 * objects share.
 */
using Pipewright.Game.Utils;

namespace Pipewright.Game.Tests.Utils;

/// <summary>A pooled object that writes its pool callbacks into a shared journal.</summary>
public class JournalObject(string name, List<string> journal) : IPoolObject
{
    public string Name { get; } = name;
    public void OnEnterPool() => journal.Add($"{Name}.enter");
    public void OnExitPool() => journal.Add($"{Name}.exit");
    public override string ToString() => Name;
}

// Pools are process-wide: each test class pools its own object type, and clears it before every test.
public sealed class PoolTests
{
    sealed class Pooled(string name, List<string> journal) : JournalObject(name, journal);

    readonly List<string> _journal = new();
    /// <summary>
    /// Counts the objects made by Make, so the name "new1" also proves that the factory had not run
    /// earlier in the test.
    /// </summary>
    int _made;

    /// <summary>
    /// xUnit builds a new instance for each test, so the pool is emptied just as _journal and _made
    /// start afresh.
    /// </summary>
    public PoolTests() => Pool<Pooled>.ForceClearAll();

    Pooled Make() => new($"new{++_made}", _journal);

    [Fact]
    public void A_miss_returns_the_new_object_without_exit_callback()
    {
        var got = Pool<Pooled>.GetFromPool(Make);
        Assert.Equal("new1", got.Name);
        Assert.Empty(_journal);
    }

    [Fact]
    public void Released_objects_come_back_oldest_first_then_new_ones_are_made()
    {
        // Built directly and not through Make, so _made stays 0 and the first miss below yields
        // "new1".
        var a = new Pooled("a", _journal);
        var b = new Pooled("b", _journal);
        Pool<Pooled>.SetInPool(a);
        Pool<Pooled>.SetInPool(b);

        Assert.Same(a, Pool<Pooled>.GetFromPool(Make));
        Assert.Same(b, Pool<Pooled>.GetFromPool(Make));
        Assert.Equal("new1", Pool<Pooled>.GetFromPool(Make).Name);
        Assert.Equal(["a.enter", "b.enter", "a.exit", "b.exit"], _journal);
    }

    [Fact]
    public void Releasing_twice_calls_enter_twice_but_keeps_one_entry()
    {
        var a = new Pooled("a", _journal);
        Pool<Pooled>.SetInPool(a);
        // A second entry would let two callers hold the same object, so Count must stay at 1.
        Pool<Pooled>.SetInPool(a);
        Assert.Equal(1, Pool<Pooled>.Count);

        Assert.Same(a, Pool<Pooled>.GetFromPool(Make));
        Assert.Equal("new1", Pool<Pooled>.GetFromPool(Make).Name);
        Assert.Equal(["a.enter", "a.enter", "a.exit"], _journal);
    }

    [Fact]
    public void Force_clear_all_forgets_without_callbacks()
    {
        Pool<Pooled>.SetInPool(new Pooled("a", _journal));
        // Drops the "a.enter" of the release, so that anything found later was written by the
        // clear.
        _journal.Clear();

        Pool<Pooled>.ForceClearAll();

        Assert.Equal(0, Pool<Pooled>.Count);
        Assert.Empty(_journal);
        Assert.Equal("new1", Pool<Pooled>.GetFromPool(Make).Name);
    }
}

public sealed class PoolWithSOTests
{
    /// <summary>
    /// A dictionary with default comparison would take two ids of the same text for one key, so the
    /// pool has to compare them by reference.
    /// </summary>
    sealed class Id(string value)
    {
        public string Value { get; } = value;
        public override bool Equals(object? obj) => obj is Id other && other.Value == Value; // equal in value on purpose
        public override int GetHashCode() => Value.GetHashCode();
    }

    readonly List<string> _journal = new();

    public PoolWithSOTests() => PoolWithSO<Id, JournalObject>.ForceClearAll();

    [Fact]
    public void Ids_equal_in_value_but_distinct_as_objects_never_mix()
    {
        var first = new Id("tree");
        var second = new Id("tree");
        var a = new JournalObject("a", _journal);
        var b = new JournalObject("b", _journal);
        PoolWithSO<Id, JournalObject>.SetInPool(first, a);
        PoolWithSO<Id, JournalObject>.SetInPool(second, b);

        // Asks for the second id first: in one merged sub-pool the oldest object, a, would come
        // out here.
        Assert.Same(b, PoolWithSO<Id, JournalObject>.GetFromPool(second, () => Assert.Fail("second has one waiting")));
        Assert.Same(a, PoolWithSO<Id, JournalObject>.GetFromPool(first, () => Assert.Fail("first has one waiting")));
    }

    [Fact]
    public void A_miss_calls_on_missing_once_and_the_new_object_leaves_like_any_other()
    {
        var id = new Id("rock");
        int calls = 0;
        var made = new JournalObject("made", _journal);

        // The action returns nothing. It fills the sub-pool and GetFromPool then takes the object
        // from there, which is why the journal shows an enter before the exit.
        var got = PoolWithSO<Id, JournalObject>.GetFromPool(id, () => { calls++; PoolWithSO<Id, JournalObject>.SetInPool(id, made); });

        Assert.Same(made, got);
        Assert.Equal(1, calls);
        Assert.Equal(["made.enter", "made.exit"], _journal);
        Assert.Equal(0, PoolWithSO<Id, JournalObject>.CountOf(id));
    }

    [Fact]
    public void An_emptied_sub_pool_calls_on_missing_again_and_keeps_order_and_single_entries()
    {
        var id = new Id("rock");
        var a = new JournalObject("a", _journal);
        var b = new JournalObject("b", _journal);
        PoolWithSO<Id, JournalObject>.SetInPool(id, a);
        PoolWithSO<Id, JournalObject>.SetInPool(id, b);
        // Releasing a again neither adds an entry nor moves it behind b.
        PoolWithSO<Id, JournalObject>.SetInPool(id, a);
        Assert.Equal(2, PoolWithSO<Id, JournalObject>.CountOf(id));

        Assert.Same(a, PoolWithSO<Id, JournalObject>.GetFromPool(id, () => Assert.Fail("a waits")));
        Assert.Same(b, PoolWithSO<Id, JournalObject>.GetFromPool(id, () => Assert.Fail("b waits")));
        int calls = 0;
        Assert.Same(a, PoolWithSO<Id, JournalObject>.GetFromPool(id, () => { calls++; PoolWithSO<Id, JournalObject>.SetInPool(id, a); }));
        Assert.Equal(1, calls);
    }

    [Fact]
    public void On_missing_that_pools_nothing_under_the_id_is_an_error_naming_the_id_type()
    {
        var id = new Id("rock");
        // Equal to id in value but a separate object, so pooling under it leaves id without an
        // object and the call must throw.
        var other = new Id("rock");

        // Both a brand-new id and a known but emptied one; pooling under another id does not count.
        var unknown = Assert.Throws<InvalidOperationException>(() =>
            PoolWithSO<Id, JournalObject>.GetFromPool(id, () => PoolWithSO<Id, JournalObject>.SetInPool(other, new JournalObject("x", _journal))));
        Assert.Contains(nameof(Id), unknown.Message);

        PoolWithSO<Id, JournalObject>.SetInPool(id, new JournalObject("y", _journal));
        // Takes y out, which leaves the id known but its sub-pool empty for the next call.
        PoolWithSO<Id, JournalObject>.GetFromPool(id, () => { });
        var emptied = Assert.Throws<InvalidOperationException>(() => PoolWithSO<Id, JournalObject>.GetFromPool(id, () => { }));
        Assert.Contains(nameof(Id), emptied.Message);
    }

    [Fact]
    public void Force_clear_all_forgets_every_sub_pool_without_callbacks()
    {
        var id = new Id("rock");
        PoolWithSO<Id, JournalObject>.SetInPool(id, new JournalObject("a", _journal));
        _journal.Clear();

        PoolWithSO<Id, JournalObject>.ForceClearAll();

        Assert.Empty(_journal);
        Assert.Equal(0, PoolWithSO<Id, JournalObject>.CountOf(id));
    }
}
