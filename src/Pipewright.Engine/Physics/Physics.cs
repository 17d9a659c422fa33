using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// The world's physics: ray queries over the registered colliders, bodies moved in fixed steps, and
/// contact and trigger events between overlapping colliders of which at least one has a body.
/// </summary>
public sealed partial class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    readonly World _world;
    readonly List<Collider> _colliders = new();
    readonly List<Body> _bodies = new();
    readonly HashSet<(Collider, Collider)> _touching = new();
    readonly HashSet<(Collider, Collider)> _touchingNow = new();

    internal Physics(World world) => _world = world;

    public int ColliderCount => _colliders.Count;

    internal void Add(Collider c) { if (c.PhysicsId < 0) { c.PhysicsId = _colliders.Count; _colliders.Add(c); } }

    internal void Remove(Collider c)
    {
        if (c.PhysicsId < 0) return;
        int i = c.PhysicsId;
        int last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].PhysicsId = i;
        _colliders.RemoveAt(last);
        c.PhysicsId = -1;
        _touching.RemoveWhere(p => p.Item1 == c || p.Item2 == c);
    }

    internal void Add(Body b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Remove(Body b) => _bodies.Remove(b);

    internal void Clear()
    {
        foreach (var c in _colliders) c.PhysicsId = -1;
        _colliders.Clear();
        _bodies.Clear();
        _touching.Clear();
    }

    /// <summary>
    /// The nearest collider the ray meets within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Colliders that contain the origin, disabled colliders and those of
    /// inactive objects are never hit. On a miss <paramref name="hit"/> is default.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (direction.LengthSquared() < 1e-12f) return false;
        var ray = new Ray(origin, direction);
        bool found = false;
        float best = maxDistance;
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask)) continue;
            if (c.Raycast(ray, best, out float d, out var n) && (!found || d < best))
            {
                found = true;
                best = d;
                hit = new RayHit(c, ray.GetPoint(d), n, d);
            }
        }
        return found;
    }

    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>Every hit along the ray, nearest first, written into <paramref name="results"/> (cleared first). Returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        results.Clear();
        if (direction.LengthSquared() < 1e-12f) return 0;
        var ray = new Ray(origin, direction);
        foreach (var c in _colliders)
        {
            if (!Accepts(c, layerMask)) continue;
            if (c.Raycast(ray, maxDistance, out float d, out var n)) results.Add(new RayHit(c, ray.GetPoint(d), n, d));
        }
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    public List<RayHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RayHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask);
        return list;
    }

    static bool Accepts(Collider c, int layerMask) => c.IsQueryable && (layerMask & (1 << c.Object.Layer)) != 0;

    /// <summary>One fixed step: bodies move, then contact and trigger events.</summary>
    internal void Step(float dt)
    {
        if (_bodies.Count == 0 && _touching.Count == 0) return;
        foreach (var b in _bodies.ToArray())
            if (b.IsActiveAndEnabled) b.Integrate(dt);
        DetectContacts();
    }

    void DetectContacts()
    {
        _touchingNow.Clear();
        foreach (var body in _bodies)
        {
            if (!body.IsActiveAndEnabled) continue;
            foreach (var a in body.Object.GetComponentsInChildren<Collider>())
            {
                if (!a.IsQueryable) continue;
                var ba = a.WorldBounds;
                foreach (var b in _colliders)
                {
                    if (b == a || !b.IsQueryable || b.AttachedBody == body) continue;
                    if (!ba.Overlaps(b.WorldBounds) || !Overlap(a, b)) continue;
                    _touchingNow.Add(Order(a, b));
                }
            }
        }
        foreach (var pair in _touchingNow)
        {
            var (a, b) = pair;
            bool trigger = a.IsTrigger || b.IsTrigger;
            bool began = _touching.Add(pair);
            var point = (a.ClosestPoint(b.WorldBounds.Center) + b.ClosestPoint(a.WorldBounds.Center)) * 0.5f;
            if (trigger)
            {
                if (began) { Send(a, c => c.OnTriggerBegin(b)); Send(b, c => c.OnTriggerBegin(a)); }
            }
            else
            {
                if (began) { Send(a, c => c.OnContactBegin(new Contact(a, b, point))); Send(b, c => c.OnContactBegin(new Contact(b, a, point))); }
                Send(a, c => c.OnContactStay(new Contact(a, b, point))); Send(b, c => c.OnContactStay(new Contact(b, a, point)));
            }
        }
        foreach (var pair in _touching.ToArray())
        {
            if (_touchingNow.Contains(pair)) continue;
            _touching.Remove(pair);
            var (a, b) = pair;
            if (a.IsTrigger || b.IsTrigger)
            {
                if (!a.IsDestroyed) Send(a, c => c.OnTriggerEnd(b));
                if (!b.IsDestroyed) Send(b, c => c.OnTriggerEnd(a));
            }
        }
    }

    static (Collider, Collider) Order(Collider a, Collider b) =>
        System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(a) <= System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(b) ? (a, b) : (b, a);

    void Send(Collider target, Action<Component> call)
    {
        if (target.IsDestroyed) return;
        foreach (var c in target.Object.Components)
        {
            if (!c.IsActiveAndEnabled || !c.Created) continue;
            try { call(c); } catch (Exception e) { _world.Log.Error($"{c}: physics event failed: {e}"); }
        }
    }

    /// <summary>Exact overlap between two colliders.</summary>
    internal static bool Overlap(Collider a, Collider b)
    {
        if (a is SphereCollider sa)
            return Vector3.DistanceSquared(b.ClosestPoint(sa.WorldCenter), sa.WorldCenter) <= sa.WorldRadius * sa.WorldRadius;
        if (b is SphereCollider sb)
            return Vector3.DistanceSquared(a.ClosestPoint(sb.WorldCenter), sb.WorldCenter) <= sb.WorldRadius * sb.WorldRadius;
        return a.WorldBounds.Overlaps(b.WorldBounds);
    }
}
