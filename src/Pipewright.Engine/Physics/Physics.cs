using System.Numerics;

namespace Pipewright.Engine;

/// <summary>
/// The world's physics: ray queries over the registered colliders, bodies moved in fixed steps, and
/// contact and trigger events between overlapping colliders of which at least one has a body.
/// <para>
/// Every registered collider has a proxy: a world-space snapshot of its shape and a leaf in a dynamic
/// bounding-volume tree (<see cref="AabbTree"/>), so queries cost about the logarithm of the collider count.
/// Snapshots follow the scene this way:
/// <list type="bullet">
/// <item>A node tells physics when its world transform changes (its own or an ancestor's), and the
/// proxies of its colliders are refreshed before the next query or step reads them: a ray cast right after
/// moving an object sees the new place.</item>
/// <item>A new collider's proxy is built at the first query or step after its creation, so sizes set by
/// other components' OnCreate count.</item>
/// <item>Edits of <see cref="Collider.Center"/>, <see cref="BoxCollider.Size"/> or
/// <see cref="SphereCollider.Radius"/> on a live collider are picked up at the start of the next physics
/// step (a plain field cannot announce itself); in a scene of more than
/// <see cref="EditChecksPerStep"/> colliders, within the next few steps.</item>
/// <item>Enabled, active and layer state is read live at every query; an object tells physics when its
/// layer changes, so the broad phase, which keeps each leaf's layer, is never behind.</item>
/// </list>
/// Not thread-safe; like the rest of a world it belongs to the thread that steps it.
/// </para>
/// </summary>
public sealed partial class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = ~0;

    struct Proxy
    {
        public Collider? Collider;
        public bool InTree;     // false until first refreshed
        public Vector3 LocalCenter, LocalExtent;
        public WorldShape Shape;
        public bool Queued;     // in _dirty, waiting for a refresh
    }

    readonly World _world;
    readonly AabbTree _tree = new();
    Proxy[] _proxies = new Proxy[64];
    int _proxyEnd;                          // slots in use or freed lie below
    readonly Stack<int> _freeSlots = new();
    readonly List<int> _dirty = new();
    readonly List<Body> _bodies = new();
    long _nextSerial = 1;

    internal Physics(World world) => _world = world;

    /// <summary>Colliders registered now (enabled or not).</summary>
    public int ColliderCount { get; private set; }

    // ------------------------------------------------------------------ registration

    internal void Add(Collider c)
    {
        if (c.PhysicsId >= 0) return;
        int id;
        if (_freeSlots.Count > 0) id = _freeSlots.Pop();
        else
        {
            if (_proxyEnd == _proxies.Length) Array.Resize(ref _proxies, _proxies.Length * 2);
            id = _proxyEnd++;
        }
        c.PhysicsId = id;
        c.PhysicsSerial = _nextSerial++;
        _proxies[id] = new Proxy { Collider = c, Queued = true };
        _dirty.Add(id);
        c.Node.PhysicsProxies++;
        ColliderCount++;
    }

    /// <summary>
    /// Unregisters a collider. Pairs it was part of stay recorded, so the next step still sends the end
    /// events of a trigger that was touching it.
    /// </summary>
    internal void Remove(Collider c)
    {
        int id = c.PhysicsId;
        if (id < 0) return;
        ref var p = ref _proxies[id];
        if (p.InTree) _tree.Remove(id);
        p = default;
        c.PhysicsId = -1;
        c.Node.PhysicsProxies--;
        _freeSlots.Push(id);
        ColliderCount--;
    }

    internal void Add(Body b) { if (!_bodies.Contains(b)) _bodies.Add(b); }
    internal void Remove(Body b) => _bodies.Remove(b);

    /// <summary>Forgets everything at once, without events: the scene is going away.</summary>
    internal void Clear()
    {
        for (int i = 0; i < _proxyEnd; i++)
        {
            if (_proxies[i].Collider is { } c) { c.PhysicsId = -1; c.Node.PhysicsProxies--; }
            _proxies[i] = default;
        }
        _proxyEnd = 0;
        _editCursor = 0;
        ColliderCount = 0;
        _freeSlots.Clear();
        _dirty.Clear();
        _tree.Clear();
        _bodies.Clear();
        ClearContacts();
    }

    /// <summary>A node with registered colliders changed its world transform (called by the node).</summary>
    internal void NodeMoved(SceneObject owner)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not Collider { PhysicsId: >= 0 } c) continue;
            ref var p = ref _proxies[c.PhysicsId];
            if (p.Queued) continue;
            p.Queued = true;
            _dirty.Add(c.PhysicsId);
        }
    }

    /// <summary>Brings the proxies of moved and new colliders up to date.</summary>
    void Flush()
    {
        if (_dirty.Count == 0) return;
        for (int i = 0; i < _dirty.Count; i++)
        {
            int id = _dirty[i];
            ref var p = ref _proxies[id];
            if (!p.Queued) continue; // freed, or its slot taken and refreshed already
            p.Queued = false;
            if (p.Collider != null) Refresh(id);
        }
        _dirty.Clear();
    }

    void Refresh(int id)
    {
        ref var p = ref _proxies[id];
        var c = p.Collider!;
        var previous = p.Shape.Center;
        p.Shape = c.ComputeShape(); // reads the node, which leaves it clean for the next move to announce
        p.LocalCenter = c.Center;
        p.LocalExtent = c.LocalExtent;
        if (p.InTree) _tree.Move(id, p.Shape.Bounds, p.Shape.Center - previous);
        else { _tree.Insert(id, p.Shape.Bounds, 1u << c.Object.Layer); p.InTree = true; }
    }

    /// <summary>An object with registered colliders moved to another layer (called by the object).</summary>
    internal void LayerChanged(SceneObject owner)
    {
        var components = owner.Components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Collider { PhysicsId: >= 0 } c && _proxies[c.PhysicsId].InTree)
                _tree.SetLayers(c.PhysicsId, 1u << owner.Layer);
    }

    /// <summary>Most colliders checked for shape edits per step; beyond it the check rolls over the registry.</summary>
    internal const int EditChecksPerStep = 1024;

    int _editCursor;

    /// <summary>
    /// Catches shape edits, which nothing announces: each step looks at the next
    /// <see cref="EditChecksPerStep"/> colliders, so every collider of a scene of up to that many is
    /// looked at every step and a larger scene's within a few steps, at a bounded cost per step.
    /// </summary>
    void SweepEdits()
    {
        int checks = Math.Min(_proxyEnd, EditChecksPerStep);
        for (int k = 0; k < checks; k++)
        {
            if (_editCursor >= _proxyEnd) _editCursor = 0;
            int i = _editCursor++;
            ref var p = ref _proxies[i];
            if (p.Collider is not { } c || p.Queued) continue;
            if (c.Center != p.LocalCenter || c.LocalExtent != p.LocalExtent)
            {
                p.Queued = true;
                _dirty.Add(i);
            }
        }
    }

    // ------------------------------------------------------------------ queries

    /// <summary>
    /// The nearest collider the ray meets within <paramref name="maxDistance"/> on the layers of
    /// <paramref name="layerMask"/>. Colliders that contain the origin, disabled colliders and those of
    /// inactive objects are never hit. <paramref name="direction"/> need not be unit length; a zero direction
    /// hits nothing. On a miss <paramref name="hit"/> is default. Of hits at the same distance, the collider
    /// registered first wins.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        hit = default;
        if (!Prepare(origin, ref direction, maxDistance)) return false;
        var visitor = new NearestHit(this, origin, direction, layerMask);
        _tree.RayCast(origin, direction, maxDistance, ref visitor);
        if (visitor.Best < 0) return false;
        hit = new RayHit(_proxies[visitor.Best].Collider!, origin + direction * visitor.Distance, visitor.Normal, visitor.Distance);
        return true;
    }

    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        Raycast(ray.Origin, ray.Direction, out hit, maxDistance, layerMask);

    /// <summary>
    /// Every hit along the ray, nearest first (ties in registration order), written into
    /// <paramref name="results"/> (cleared first). Returns the count. Same rules as <see cref="Raycast(Vector3, Vector3, out RayHit, float, int)"/>.
    /// </summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RayHit> results, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        ArgumentNullException.ThrowIfNull(results);
        results.Clear();
        if (!Prepare(origin, ref direction, maxDistance)) return 0;
        var visitor = new AllHits(this, origin, direction, layerMask, results);
        _tree.RayCast(origin, direction, maxDistance, ref visitor);
        // A cached Comparison: sorting through an IComparer wraps it in a new delegate on every call.
        results.Sort(HitOrder.ByDistance);
        return results.Count;
    }

    public List<RayHit> RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers)
    {
        var list = new List<RayHit>();
        RaycastAll(origin, direction, list, maxDistance, layerMask);
        return list;
    }

    public List<RayHit> RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity, int layerMask = AllLayers) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask);

    bool Prepare(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        float length2 = direction.LengthSquared();
        if (!(length2 > 1e-12f) || !float.IsFinite(length2) || !(maxDistance >= 0f)) return false;
        if (!float.IsFinite(origin.X) || !float.IsFinite(origin.Y) || !float.IsFinite(origin.Z)) return false;
        // Rays arrive unit length already; normalising again would move the last bit and part the answer
        // from the colliders' own tests.
        if (MathF.Abs(length2 - 1f) > 1e-6f) direction /= MathF.Sqrt(length2);
        Flush();
        return true;
    }

    static bool Accepts(Collider c, int layerMask) => (layerMask & (1 << c.Object.Layer)) != 0 && c.IsQueryable;

    struct NearestHit : IRayLeafVisitor
    {
        readonly Physics _physics;
        readonly Vector3 _origin, _direction;
        readonly int _mask;
        public int Best;
        public float Distance;
        public Vector3 Normal;

        public NearestHit(Physics physics, Vector3 origin, Vector3 direction, int mask)
        {
            _physics = physics; _origin = origin; _direction = direction; _mask = mask;
            Best = -1; Distance = float.PositiveInfinity; Normal = default;
        }

        public float Visit(int item, float maxDistance)
        {
            ref var p = ref _physics._proxies[item];
            if (!p.Shape.Raycast(_origin, _direction, maxDistance, out float t, out var n)) return maxDistance;
            var c = p.Collider!;
            if (Best >= 0 && t == Distance && c.PhysicsSerial > _physics._proxies[Best].Collider!.PhysicsSerial) return maxDistance;
            if (!Accepts(c, _mask)) return maxDistance;
            Best = item; Distance = t; Normal = n;
            return t;
        }
    }

    struct AllHits : IRayLeafVisitor
    {
        readonly Physics _physics;
        readonly Vector3 _origin, _direction;
        readonly int _mask;
        readonly List<RayHit> _results;

        public AllHits(Physics physics, Vector3 origin, Vector3 direction, int mask, List<RayHit> results)
        {
            _physics = physics; _origin = origin; _direction = direction; _mask = mask; _results = results;
        }

        public float Visit(int item, float maxDistance)
        {
            ref var p = ref _physics._proxies[item];
            if (p.Shape.Raycast(_origin, _direction, maxDistance, out float t, out var n) && Accepts(p.Collider!, _mask))
                _results.Add(new RayHit(p.Collider!, _origin + _direction * t, n, t));
            return maxDistance;
        }
    }

    sealed class HitOrder : IComparer<RayHit>
    {
        public static readonly HitOrder Instance = new();
        public static readonly Comparison<RayHit> ByDistance = Instance.Compare;
        public int Compare(RayHit a, RayHit b)
        {
            int d = a.Distance.CompareTo(b.Distance);
            return d != 0 ? d : a.Collider.PhysicsSerial.CompareTo(b.Collider.PhysicsSerial);
        }
    }

    /// <summary>Brings the broad phase up to date and checks its tree; for tests.</summary>
    internal void ValidateBroadPhase()
    {
        Flush();
        _tree.Validate();
        for (int i = 0; i < _proxyEnd; i++)
        {
            ref var p = ref _proxies[i];
            if (p.Collider == null) continue;
            var fat = _tree.FatBounds(i);
            var b = p.Shape.Bounds;
            if (!fat.Contains(b.Min) || !fat.Contains(b.Max)) throw new InvalidOperationException($"{p.Collider} lies outside its leaf");
        }
    }

    /// <summary>Height of the broad-phase tree; for tests and benchmarks.</summary>
    internal int BroadPhaseHeight { get { Flush(); return _tree.Height; } }

    // ------------------------------------------------------------------ the step

    Body[] _bodyPass = new Body[16];

    /// <summary>One fixed step: bodies move, then contact and trigger events.</summary>
    internal void Step(float dt)
    {
        int count = _bodies.Count;
        if (_bodyPass.Length < count) _bodyPass = new Body[Math.Max(count, _bodyPass.Length * 2)];
        _bodies.CopyTo(_bodyPass); // a body may leave while another moves
        for (int i = 0; i < count; i++)
            if (_bodyPass[i].IsActiveAndEnabled) _bodyPass[i].Integrate(dt);
        Array.Clear(_bodyPass, 0, count);

        SweepEdits();
        Flush();
        if (count > 0 || HasTouching) DetectContacts();
    }
}
