using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// Contact and trigger events, found once per physics step after the bodies have moved.
/// <list type="bullet">
/// <item>A pair is two enabled colliders of active objects whose shapes overlap (touching counts), at least
/// one of them belonging to an active, enabled <see cref="Body"/> (on its object or an ancestor), not
/// both of the same body, and whose objects' layers touch (<see cref="SetLayersTouch"/>; every layer
/// touches every layer until a scene says otherwise). Candidates come only from the broad phase: each body
/// collider's box is looked up in the tree, so a step costs about bodies × log(colliders), not
/// colliders²; the tree skips every branch holding only layers the collider does not touch.</item>
/// <item>Solid pairs: <c>OnContactBegin</c> in the step they start touching, then <c>OnContactStay</c> in each
/// later step while they still touch. There is no end event for solid contacts.</item>
/// <item>Pairs with a trigger on either side: <c>OnTriggerBegin</c> when they start, <c>OnTriggerEnd</c>
/// when they stop. They stop when the shapes part, and also when either collider is disabled or destroyed,
/// its object deactivated or destroyed, or the last body of the pair goes away: the end comes at the next
/// physics step and reaches whichever side can still receive it (a destroyed or inactive object gets
/// nothing; a disabled collider's still-active object does). Unloading the scene ends nothing.</item>
/// <item>Each event goes to every active, enabled component of the collider's object, and of its body's
/// object when the collider sits on a child of the body. Ends are sent first, then begins and stays in the
/// order bodies registered. An exception in a handler is logged and the other handlers still run.</item>
/// </list>
/// </summary>
public sealed partial class Physics
{
    readonly record struct Pair(Collider A, Collider B);

    enum ContactEvent { ContactBegin, ContactStay, TriggerBegin, TriggerEnd }

    Dictionary<Pair, bool> _touching = new();    // pairs touching after the last step; value: a trigger pair
    Dictionary<Pair, bool> _touchingNow = new();
    readonly List<(Pair Pair, bool Trigger, bool Began)> _found = new();
    readonly List<Pair> _ended = new();
    readonly List<int> _candidates = new();
    int _contactGeneration; // moves on Clear, so a scene load from a handler stops the pass

    bool HasTouching => _touching.Count > 0;

    // Row i: the layers that layer i touches, one bit each. Kept symmetric.
    readonly uint[] _layersTouched = NewLayerTable();

    static uint[] NewLayerTable()
    {
        var table = new uint[32];
        Array.Fill(table, uint.MaxValue);
        return table;
    }

    /// <summary>
    /// Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> (0 to 31, either order) can
    /// touch: raise contact and trigger events. A crowd whose members never act on one another (a wave of
    /// attackers walking in a column) goes on a layer that does not touch itself, so its pairs are never
    /// made, which is most of a crowded step's work. Pairs already touching end at the next step as if they
    /// had parted. Rays are not affected; they take a layer mask of their own. The table belongs to the
    /// loaded scene: loading another makes every layer touch every layer again.
    /// </summary>
    public void SetLayersTouch(int a, int b, bool touch)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        if (touch)
        {
            _layersTouched[a] |= 1u << b;
            _layersTouched[b] |= 1u << a;
        }
        else
        {
            _layersTouched[a] &= ~(1u << b);
            _layersTouched[b] &= ~(1u << a);
        }
    }

    /// <summary>Whether colliders on layers <paramref name="a"/> and <paramref name="b"/> can touch (see <see cref="SetLayersTouch"/>).</summary>
    public bool LayersTouch(int a, int b)
    {
        CheckLayer(a, nameof(a));
        CheckLayer(b, nameof(b));
        return (_layersTouched[a] & (1u << b)) != 0;
    }

    static void CheckLayer(int layer, string name)
    {
        if (layer is < 0 or > 31) throw new ArgumentOutOfRangeException(name, layer, "Layers run from 0 to 31.");
    }

    /// <summary>How many pairs are touching after the last step.</summary>
    public int TouchingPairCount => _touching.Count;

    void ClearContacts()
    {
        _touching.Clear();
        _touchingNow.Clear();
        _found.Clear();
        _ended.Clear();
        Array.Fill(_layersTouched, uint.MaxValue);
        _contactGeneration++;
    }

    void DetectContacts()
    {
        _touchingNow.Clear();
        _found.Clear();
        _ended.Clear();
        for (int bi = 0; bi < _bodies.Count; bi++)
        {
            var body = _bodies[bi];
            if (!body.IsActiveAndEnabled) continue;
            var own = OwnColliders(body);
            for (int ci = 0; ci < own.Count; ci++)
            {
                var a = own[ci];
                if (a.DestroyCalled || a.PhysicsId < 0 || !a.IsQueryable) continue;
                uint touched = _layersTouched[a.Object.Layer];
                _candidates.Clear();
                var collect = new CollectLeaves(_candidates);
                _tree.Query(_proxies[a.PhysicsId].Shape.Bounds, touched, ref collect);
                foreach (int id in _candidates)
                {
                    ref var pa = ref _proxies[a.PhysicsId];
                    ref var pb = ref _proxies[id];
                    var b = pb.Collider!;
                    if (b == a || !pa.Shape.Bounds.Overlaps(pb.Shape.Bounds) || !b.IsQueryable) continue;
                    if (!pa.Shape.Overlaps(pb.Shape) || b.AttachedBody == body) continue;
                    var pair = a.PhysicsSerial < b.PhysicsSerial ? new Pair(a, b) : new Pair(b, a);
                    bool trigger = a.IsTrigger || b.IsTrigger;
                    if (!_touchingNow.TryAdd(pair, trigger)) continue; // found from the other body already
                    bool began = !_touching.TryGetValue(pair, out bool wasTrigger) || wasTrigger != trigger;
                    _found.Add((pair, trigger, began));
                }
            }
        }

        // A trigger pair that is gone, or turned solid, ends.
        foreach (var (pair, wasTrigger) in _touching)
            if (wasTrigger && (!_touchingNow.TryGetValue(pair, out bool trigger) || !trigger))
                _ended.Add(pair);

        // The new state is in place before any handler runs, so handlers may do anything.
        (_touching, _touchingNow) = (_touchingNow, _touching);
        _touchingNow.Clear();

        int generation = _contactGeneration;
        foreach (var pair in _ended)
        {
            Send(pair.A, pair.B, ContactEvent.TriggerEnd, default);
            Send(pair.B, pair.A, ContactEvent.TriggerEnd, default);
            if (generation != _contactGeneration) return;
        }
        for (int i = 0; i < _found.Count; i++)
        {
            var (pair, trigger, began) = _found[i];
            if (trigger)
            {
                if (!began) continue;
                Send(pair.A, pair.B, ContactEvent.TriggerBegin, default);
                Send(pair.B, pair.A, ContactEvent.TriggerBegin, default);
            }
            else
            {
                var kind = began ? ContactEvent.ContactBegin : ContactEvent.ContactStay;
                var point = ContactPoint(pair.A, pair.B);
                Send(pair.A, pair.B, kind, point);
                Send(pair.B, pair.A, kind, point);
            }
            if (generation != _contactGeneration) return;
        }
        _found.Clear();
        _ended.Clear();
    }

    /// <summary>
    /// The body's colliders: on its object and descendants, short of descendants with a body of their own.
    /// Which colliders those are changes only with the hierarchy (adding, destroying or moving objects and
    /// components, all of which move <see cref="World.HierarchyVersion"/>), so the list is gathered again
    /// only then; whether each is enabled and active is read at every step.
    /// </summary>
    List<Collider> OwnColliders(Body body)
    {
        if (body.OwnCollidersVersion != _world.HierarchyVersion)
        {
            body.OwnColliders.Clear();
            CollectOwnColliders(body.Object, body.OwnColliders);
            body.OwnCollidersVersion = _world.HierarchyVersion;
        }
        return body.OwnColliders;
    }

    static void CollectOwnColliders(SceneObject o, List<Collider> into)
    {
        if (o.IsDestroyed) return;
        var components = o.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { DestroyCalled: false } c) into.Add(c);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
            if (children[i].GetComponent<Body>() == null) CollectOwnColliders(children[i], into);
    }

    // Midway between each shape's point nearest the other's centre: inside the overlap for the usual cases.
    Vector3 ContactPoint(Collider a, Collider b)
    {
        if (a.PhysicsId < 0 || b.PhysicsId < 0) return default;
        ref var sa = ref _proxies[a.PhysicsId].Shape;
        ref var sb = ref _proxies[b.PhysicsId].Shape;
        return (sa.ClosestPoint(sb.Center) + sb.ClosestPoint(sa.Center)) * 0.5f;
    }

    void Send(Collider receiver, Collider other, ContactEvent kind, Vector3 point)
    {
        if (receiver.ObjectOrNull is not { } target) return;
        Deliver(target, receiver, other, kind, point);
        if (receiver.AttachedBody is { } body && body.ObjectOrNull is { } bodyObject && bodyObject != target)
            Deliver(bodyObject, receiver, other, kind, point);
    }

    void Deliver(SceneObject target, Collider receiver, Collider other, ContactEvent kind, Vector3 point)
    {
        if (target.IsDestroyed) return;
        var components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!c.Created || c.DestroyCalled || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.ContactBegin: c.OnContactBegin(new Contact(receiver, other, point)); break;
                    case ContactEvent.ContactStay: c.OnContactStay(new Contact(receiver, other, point)); break;
                    case ContactEvent.TriggerBegin: c.OnTriggerBegin(other); break;
                    case ContactEvent.TriggerEnd: c.OnTriggerEnd(other); break;
                }
            }
            catch (Exception e) { _world.Log.Error($"{c}: {kind} failed: {e}"); }
        }
    }

    struct CollectLeaves : IBoxLeafVisitor
    {
        readonly List<int> _into;
        public CollectLeaves(List<int> into) => _into = into;
        public void Visit(int item) => _into.Add(item);
    }
}
