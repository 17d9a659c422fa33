using System.Numerics;
using System.Runtime.CompilerServices;

namespace Pipewright.Engine;

/// <summary>Told of each leaf whose box a ray reaches; returns the new (possibly shorter) reach.</summary>
internal interface IRayLeafVisitor
{
    float Visit(int item, float maxDistance);
}

/// <summary>Told of each leaf whose box overlaps a query box.</summary>
internal interface IBoxLeafVisitor
{
    void Visit(int item);
}

/// <summary>
/// The broad phase: a dynamic bounding-volume tree over fattened boxes, the structure Box2D, Bullet and
/// Jitter use. A leaf that moves holds a box grown by <see cref="Margin"/> (and stretched ahead of steady
/// motion), so a collider that moves a little stays inside its leaf and costs nothing; one that leaves it is
/// removed and reinserted. A leaf at rest holds its tight box: most of a scene never moves, and fat boxes of
/// closely packed scenery overlap one another, which every ray through them pays for. A leaf counts as at
/// rest from its insertion until its first move, and again once a rebuild finds it has not moved since the
/// rebuild before. Insertion walks down by
/// the surface-area cost of each branch, and every change on the way back up is balanced with tree
/// rotations, so the height stays logarithmic whatever the insertion order. Incremental insertion gives a
/// good tree but not the best one, so when the leaves added since the last build outnumber half the tree
/// (a scene just loaded or spawned) the next query first rebuilds it top-down by binned surface-area
/// splits, laid out depth first so a walk down the tree reads memory in order; that costs O(n log n) once
/// per n/2 additions, O(log n) each. A leaf's first move after rest counts as an addition (a level's pieces
/// placed after they were created leave the tree as poor as a bulk insertion does); later moves of a leaf
/// in motion do not, so steady motion never pays for a rebuild. Once the leaves added since the last build
/// are enough for the next query to rebuild, further leaves are not linked in one by one at all (that work
/// would be thrown away): they wait, unlinked, for the rebuild that the next query, move or removal runs. Queries walk an explicit stack and visitors are structs, so a warm
/// query allocates nothing. Nodes live in one array and are linked by index; freed nodes are chained
/// through <c>Parent</c>. Items are small non-negative integers (the caller's slots); the tree keeps the
/// leaf of each. Every leaf carries a set of layer bits and every inner node the union of its children's,
/// as Box2D's tree carries category bits, so a box query for some layers skips whole branches of others:
/// a crowd on a layer that does not touch itself never walks its own members.
/// </summary>
internal sealed class AabbTree
{
    /// <summary>How far a leaf's box reaches beyond its collider's, in world units.</summary>
    public const float Margin = 0.1f;

    /// <summary>How many of its last moves a reinserted leaf's box reaches ahead.</summary>
    public const float Lookahead = 4f;

    const int Null = -1;

    struct TreeNode
    {
        public Vector3 Min, Max;
        public int Parent, Child1, Child2;
        public int Height; // 0 for leaves, -1 for free nodes
        public int Item;
        public uint Layers; // a leaf's own bits; an inner node's, the union of its children's
        public readonly bool IsLeaf => Child1 == Null;
    }

    TreeNode[] _nodes = new TreeNode[16];
    int _nodeCount;
    int _free = Null;
    int _root = Null;
    (int Node, float Enter)[] _rayStack = new (int, float)[64];
    int[] _stack = new int[64];

    int[] _leafOf = new int[64];  // item -> leaf node, -1 when absent
    Bounds[] _tightOf = new Bounds[64]; // item -> its collider's own box, for a leaf that comes to rest
    int[] _movedIn = new int[64];  // item -> the build epoch of its last move; RestingEpoch while at rest
    int _epoch;                    // counts rebuilds
    int _insertsSinceBuild;
    int _unlinked; // leaves added after the rebuild became due, waiting for it

    const int RestingEpoch = -1;

    /// <summary>Below this many leaves incremental insertion is as good as a rebuild.</summary>
    const int MinLeavesToRebuild = 32;

    public AabbTree() => Array.Fill(_leafOf, Null);

    public int LeafCount { get; private set; }

    /// <summary>Height of the tree (0 for a single leaf, -1 when empty).</summary>
    public int Height
    {
        get
        {
            LinkWaiting();
            return _root == Null ? -1 : _nodes[_root].Height;
        }
    }

    public void Clear()
    {
        Array.Fill(_leafOf, Null);
        _epoch = 0;
        _insertsSinceBuild = 0;
        _unlinked = 0;
        _nodeCount = 0;
        _free = Null;
        _root = Null;
        LeafCount = 0;
    }

    public bool Contains(int item) => item < _leafOf.Length && _leafOf[item] != Null;

    /// <summary>
    /// Adds a leaf for <paramref name="item"/> whose tight box is <paramref name="bounds"/>, found by queries
    /// for any of <paramref name="layers"/>.
    /// </summary>
    public void Insert(int item, in Bounds bounds, uint layers = uint.MaxValue)
    {
        if (item >= _leafOf.Length)
        {
            int old = _leafOf.Length;
            Array.Resize(ref _leafOf, Math.Max(item + 1, old * 2));
            Array.Fill(_leafOf, Null, old, _leafOf.Length - old);
            Array.Resize(ref _tightOf, _leafOf.Length);
            Array.Resize(ref _movedIn, _leafOf.Length);
        }
        if (_leafOf[item] != Null) throw new InvalidOperationException($"Item {item} is in the tree already.");
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Min = bounds.Min;
        n.Max = bounds.Max;
        _tightOf[item] = bounds;
        _movedIn[item] = RestingEpoch;
        n.Item = item;
        n.Height = 0;
        n.Layers = layers;
        _leafOf[item] = leaf;
        LeafCount++;
        _insertsSinceBuild++;
        if (_unlinked > 0 || RebuildIsDue) _unlinked++;
        else InsertLeaf(leaf);
    }

    bool RebuildIsDue => LeafCount >= MinLeavesToRebuild && _insertsSinceBuild * 2 >= LeafCount;

    /// <summary>Links the leaves waiting for a rebuild, by running it.</summary>
    void LinkWaiting()
    {
        if (_unlinked > 0) Rebuild();
    }

    public void Remove(int item)
    {
        LinkWaiting();
        int leaf = _leafOf[item];
        RemoveLeaf(leaf);
        FreeNode(leaf);
        _leafOf[item] = Null;
        LeafCount--;
    }

    /// <summary>
    /// Refits an item to a new tight box: nothing happens while it stays inside its fat box. One that left is
    /// reinserted. A leaf at rest gets its box grown by <see cref="Margin"/> alone (a first move is as likely
    /// a placement as the start of motion) and counts towards a rebuild; a leaf in motion also has its box
    /// stretched <see cref="Lookahead"/> times its last <paramref name="displacement"/> ahead (at most one
    /// box size, or one unit), so a steadily moving collider is reinserted every few steps rather than every
    /// step. Returns whether the leaf was reinserted.
    /// </summary>
    public bool Move(int item, in Bounds bounds, Vector3 displacement)
    {
        if (bounds.Min == _tightOf[item].Min && bounds.Max == _tightOf[item].Max) return false;
        _tightOf[item] = bounds;
        int leaf = _leafOf[item];
        ref var n = ref _nodes[leaf];
        bool inside = n.Min.X <= bounds.Min.X && n.Min.Y <= bounds.Min.Y && n.Min.Z <= bounds.Min.Z &&
            n.Max.X >= bounds.Max.X && n.Max.Y >= bounds.Max.Y && n.Max.Z >= bounds.Max.Z;
        if (!inside && _unlinked > 0)
        {
            Rebuild(); // before the move is recorded, so this move counts in the epoch it starts
            leaf = _leafOf[item];
        }
        bool resting = _movedIn[item] == RestingEpoch;
        _movedIn[item] = _epoch;
        if (inside) return false;
        RemoveLeaf(leaf);
        n = ref _nodes[leaf];
        var ahead = Vector3.Zero;
        if (resting) _insertsSinceBuild++;
        else
        {
            var limit = Vector3.Max(bounds.Max - bounds.Min, Vector3.One);
            ahead = Vector3.Clamp(displacement * Lookahead, -limit, limit);
        }
        n.Min = bounds.Min - new Vector3(Margin) + Vector3.Min(ahead, Vector3.Zero);
        n.Max = bounds.Max + new Vector3(Margin) + Vector3.Max(ahead, Vector3.Zero);
        InsertLeaf(leaf);
        return true;
    }

    /// <summary>Gives an item's leaf new layer bits, and brings the unions above it up to date.</summary>
    public void SetLayers(int item, uint layers)
    {
        int index = _leafOf[item];
        if (_nodes[index].Layers == layers) return;
        _nodes[index].Layers = layers;
        // A leaf waiting for the rebuild has no parent yet; the rebuild forms its unions.
        for (index = _nodes[index].Parent; index != Null; index = _nodes[index].Parent)
        {
            ref var n = ref _nodes[index];
            uint union = _nodes[n.Child1].Layers | _nodes[n.Child2].Layers;
            if (n.Layers == union) break;
            n.Layers = union;
        }
    }

    /// <summary>Whether an item's leaf holds its tight box, as a leaf at rest does.</summary>
    internal bool IsResting(int item) => _movedIn[item] == RestingEpoch;

    /// <summary>The fat box of an item.</summary>
    public Bounds FatBounds(int item) => new(_nodes[_leafOf[item]].Min, _nodes[_leafOf[item]].Max);

    /// <summary>
    /// Walks the leaves whose boxes a ray with unit <paramref name="direction"/> reaches within
    /// <paramref name="maxDistance"/>, nearer branches first. The visitor may shorten the reach (a nearest-hit
    /// query returns the hit's distance), which prunes every branch that starts beyond it.
    /// </summary>
    public void RayCast<T>(Vector3 origin, Vector3 direction, float maxDistance, ref T visitor) where T : struct, IRayLeafVisitor
    {
        RebuildIfWorthIt();
        if (_root == Null) return;
        var inv = new Vector3(Inverse(direction.X), Inverse(direction.Y), Inverse(direction.Z));
        var nodes = _nodes;
        var stack = _rayStack;
        int top = 0;
        if (!EnterDistance(ref nodes[_root], origin, inv, maxDistance, out float rootEnter)) return;
        stack[top++] = (_root, rootEnter);
        while (top > 0)
        {
            var (index, enter) = stack[--top];
            if (enter > maxDistance) continue;
            ref var n = ref nodes[index];
            if (n.IsLeaf)
            {
                maxDistance = visitor.Visit(n.Item, maxDistance);
                continue;
            }
            bool hit1 = EnterDistance(ref nodes[n.Child1], origin, inv, maxDistance, out float e1);
            bool hit2 = EnterDistance(ref nodes[n.Child2], origin, inv, maxDistance, out float e2);
            if (top + 2 > stack.Length) stack = _rayStack = Grow(stack);
            // Push the farther child first so the nearer one is walked first.
            if (hit1 && hit2)
            {
                if (e1 <= e2) { stack[top++] = (n.Child2, e2); stack[top++] = (n.Child1, e1); }
                else { stack[top++] = (n.Child1, e1); stack[top++] = (n.Child2, e2); }
            }
            else if (hit1) stack[top++] = (n.Child1, e1);
            else if (hit2) stack[top++] = (n.Child2, e2);
        }
    }

    /// <summary>Walks the leaves whose fat boxes overlap <paramref name="box"/>.</summary>
    public void Query<T>(in Bounds box, ref T visitor) where T : struct, IBoxLeafVisitor => Query(box, uint.MaxValue, ref visitor);

    /// <summary>
    /// Walks the leaves whose fat boxes overlap <paramref name="box"/> and that share a bit with
    /// <paramref name="layers"/>; a branch without one is skipped whole.
    /// </summary>
    public void Query<T>(in Bounds box, uint layers, ref T visitor) where T : struct, IBoxLeafVisitor
    {
        RebuildIfWorthIt();
        if (_root == Null) return;
        var stack = _stack;
        int top = 0;
        stack[top++] = _root;
        while (top > 0)
        {
            ref var n = ref _nodes[stack[--top]];
            if ((n.Layers & layers) == 0 ||
                n.Min.X > box.Max.X || n.Max.X < box.Min.X || n.Min.Y > box.Max.Y || n.Max.Y < box.Min.Y ||
                n.Min.Z > box.Max.Z || n.Max.Z < box.Min.Z)
                continue;
            if (n.IsLeaf) { visitor.Visit(n.Item); continue; }
            if (top + 2 > stack.Length) stack = _stack = Grow(stack);
            stack[top++] = n.Child1;
            stack[top++] = n.Child2;
        }
    }

    /// <summary>Checks links, heights and enclosure of every node; for tests.</summary>
    internal void Validate()
    {
        LinkWaiting();
        if (_root == Null) return;
        if (_nodes[_root].Parent != Null) throw new InvalidOperationException("root has a parent");
        int leaves = ValidateNode(_root);
        if (leaves != LeafCount) throw new InvalidOperationException($"tree holds {leaves} leaves, counted {LeafCount}");
    }

    int ValidateNode(int index)
    {
        ref var n = ref _nodes[index];
        if (n.IsLeaf)
        {
            if (n.Height != 0) throw new InvalidOperationException("leaf height");
            if (_leafOf[n.Item] != index) throw new InvalidOperationException($"item {n.Item} has a stale leaf");
            return 1;
        }
        ref var c1 = ref _nodes[n.Child1];
        ref var c2 = ref _nodes[n.Child2];
        if (c1.Parent != index || c2.Parent != index) throw new InvalidOperationException("broken parent link");
        if (n.Height != 1 + Math.Max(c1.Height, c2.Height)) throw new InvalidOperationException("stale height");
        if (Vector3.Min(c1.Min, c2.Min) != n.Min || Vector3.Max(c1.Max, c2.Max) != n.Max) throw new InvalidOperationException("stale box");
        if ((c1.Layers | c2.Layers) != n.Layers) throw new InvalidOperationException("stale layers");
        return ValidateNode(n.Child1) + ValidateNode(n.Child2);
    }

    // ------------------------------------------------------------------ internals

    // 1/d with zero mapped to a huge finite value, so 0 * inverse stays 0 instead of NaN.
    static float Inverse(float d)
    {
        float inv = 1f / d;
        return float.IsFinite(inv) ? inv : (d >= 0 ? 1e30f : -1e30f);
    }

    // Called twice per inner node of every ray walk: inlined, so the walk keeps origin and inverse in registers.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    static bool EnterDistance(ref TreeNode n, Vector3 origin, Vector3 inv, float maxDistance, out float enter)
    {
        var t1 = (n.Min - origin) * inv;
        var t2 = (n.Max - origin) * inv;
        // Native min and max (no NaN ordering fix-ups): the inverse direction is finite, so NaN only comes
        // from a NaN ray, which the caller has refused already.
        var lo = Vector3.MinNative(t1, t2);
        var hi = Vector3.MaxNative(t1, t2);
        enter = float.MaxNative(float.MaxNative(lo.X, lo.Y), float.MaxNative(lo.Z, 0f));
        float exit = float.MinNative(float.MinNative(hi.X, hi.Y), float.MinNative(hi.Z, maxDistance));
        return enter <= exit;
    }

    static T[] Grow<T>(T[] a)
    {
        Array.Resize(ref a, a.Length * 2);
        return a;
    }

    int Allocate()
    {
        if (_free == Null)
        {
            if (_nodeCount == _nodes.Length) Array.Resize(ref _nodes, _nodes.Length * 2);
            _free = _nodeCount++;
            _nodes[_free].Parent = Null;
        }
        int index = _free;
        ref var n = ref _nodes[index];
        _free = n.Parent;
        n.Parent = n.Child1 = n.Child2 = Null;
        n.Height = 0;
        n.Item = -1;
        return index;
    }

    void FreeNode(int index)
    {
        ref var n = ref _nodes[index];
        n.Parent = _free;
        n.Height = -1;
        _free = index;
    }

    // Half the surface area; only ever compared.
    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return d.X * d.Y + d.Y * d.Z + d.Z * d.X;
    }

    void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }

        // Walk down to the sibling that makes the new parent cheapest by surface area.
        var lMin = _nodes[leaf].Min;
        var lMax = _nodes[leaf].Max;
        int index = _root;
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lMin), Vector3.Max(n.Max, lMax));
            float cost = 2f * combined;             // a new parent of this node and the leaf
            float inheritance = 2f * (combined - area); // what every deeper choice adds to this node
            float cost1 = DescendCost(n.Child1, lMin, lMax) + inheritance;
            float cost2 = DescendCost(n.Child2, lMin, lMax) + inheritance;
            if (cost < cost1 && cost < cost2) break;
            index = cost1 < cost2 ? n.Child1 : n.Child2;
        }

        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        int newParent = Allocate();
        ref var p = ref _nodes[newParent];
        p.Parent = oldParent;
        p.Min = Vector3.Min(lMin, _nodes[sibling].Min);
        p.Max = Vector3.Max(lMax, _nodes[sibling].Max);
        p.Layers = _nodes[leaf].Layers | _nodes[sibling].Layers;
        p.Height = _nodes[sibling].Height + 1;
        p.Child1 = sibling;
        p.Child2 = leaf;
        if (oldParent != Null)
        {
            if (_nodes[oldParent].Child1 == sibling) _nodes[oldParent].Child1 = newParent;
            else _nodes[oldParent].Child2 = newParent;
        }
        else _root = newParent;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;

        FixUpwards(_nodes[leaf].Parent);
    }

    float DescendCost(int child, Vector3 lMin, Vector3 lMax)
    {
        ref var c = ref _nodes[child];
        float combined = Area(Vector3.Min(c.Min, lMin), Vector3.Max(c.Max, lMax));
        return c.IsLeaf ? combined : combined - Area(c.Min, c.Max);
    }

    void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        int parent = _nodes[leaf].Parent;
        int grand = _nodes[parent].Parent;
        int sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grand != Null)
        {
            if (_nodes[grand].Child1 == parent) _nodes[grand].Child1 = sibling;
            else _nodes[grand].Child2 = sibling;
            _nodes[sibling].Parent = grand;
            FreeNode(parent);
            FixUpwards(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
        _nodes[leaf].Parent = Null;
    }

    void FixUpwards(int index)
    {
        while (index != Null)
        {
            index = Balance(index);
            ref var n = ref _nodes[index];
            ref var c1 = ref _nodes[n.Child1];
            ref var c2 = ref _nodes[n.Child2];
            n.Height = 1 + Math.Max(c1.Height, c2.Height);
            n.Min = Vector3.Min(c1.Min, c2.Min);
            n.Max = Vector3.Max(c1.Max, c2.Max);
            n.Layers = c1.Layers | c2.Layers;
            index = n.Parent;
        }
    }

    /// <summary>If a child of <paramref name="iA"/> is two levels taller than the other, rotates it up; returns the subtree's new root.</summary>
    int Balance(int iA)
    {
        ref var a = ref _nodes[iA];
        if (a.IsLeaf || a.Height < 2) return iA;
        int iB = a.Child1, iC = a.Child2;
        int balance = _nodes[iC].Height - _nodes[iB].Height;
        if (balance > 1) return RotateUp(iA, iC, iB, childIsSecond: true);
        if (balance < -1) return RotateUp(iA, iB, iC, childIsSecond: false);
        return iA;
    }

    /// <summary>Lifts the tall child <paramref name="iUp"/> above <paramref name="iA"/>; its shorter grandchild goes down to A.</summary>
    int RotateUp(int iA, int iUp, int iStay, bool childIsSecond)
    {
        ref var a = ref _nodes[iA];
        ref var up = ref _nodes[iUp];
        int iF = up.Child1, iG = up.Child2;

        up.Child1 = iA;
        up.Parent = a.Parent;
        a.Parent = iUp;
        if (up.Parent != Null)
        {
            ref var pp = ref _nodes[up.Parent];
            if (pp.Child1 == iA) pp.Child1 = iUp;
            else pp.Child2 = iUp;
        }
        else _root = iUp;

        // The taller grandchild stays with the lifted node, the other goes down to A in the lifted node's old place.
        int keep = _nodes[iF].Height > _nodes[iG].Height ? iF : iG;
        int give = keep == iF ? iG : iF;
        up.Child2 = keep;
        if (childIsSecond) a.Child2 = give;
        else a.Child1 = give;
        _nodes[give].Parent = iA;

        ref var s = ref _nodes[iStay];
        ref var g = ref _nodes[give];
        a.Min = Vector3.Min(s.Min, g.Min);
        a.Max = Vector3.Max(s.Max, g.Max);
        a.Layers = s.Layers | g.Layers;
        a.Height = 1 + Math.Max(s.Height, g.Height);
        ref var k = ref _nodes[keep];
        up.Min = Vector3.Min(a.Min, k.Min);
        up.Max = Vector3.Max(a.Max, k.Max);
        up.Layers = a.Layers | k.Layers;
        up.Height = 1 + Math.Max(a.Height, k.Height);
        return iUp;
    }

    // ------------------------------------------------------------------ rebuild

    (int Node, Vector3 Centre)[] _buildLeaves = Array.Empty<(int, Vector3)>();
    TreeNode[] _buildNodes = Array.Empty<TreeNode>();
    const int Bins = 12;
    readonly Vector3[] _binMin = new Vector3[Bins], _binMax = new Vector3[Bins];
    readonly int[] _binCount = new int[Bins];
    readonly float[] _rightArea = new float[Bins];
    readonly int[] _rightCount = new int[Bins];

    void RebuildIfWorthIt()
    {
        if (_unlinked > 0 || RebuildIsDue) Rebuild();
    }

    /// <summary>Rebuilds the whole tree top-down by binned surface-area splits, nodes in depth-first order.</summary>
    internal void Rebuild()
    {
        _insertsSinceBuild = 0;
        _unlinked = 0;
        int epoch = _epoch++;
        if (_buildLeaves.Length < LeafCount) _buildLeaves = new (int, Vector3)[LeafCount];
        int count = 0;
        for (int i = 0; i < _nodeCount; i++)
        {
            ref var n = ref _nodes[i];
            if (n.Height != 0 || !n.IsLeaf) continue;
            // A leaf that has not moved since the last rebuild comes to rest on its tight box.
            if (_movedIn[n.Item] != RestingEpoch && _movedIn[n.Item] < epoch)
            {
                _movedIn[n.Item] = RestingEpoch;
                n.Min = _tightOf[n.Item].Min;
                n.Max = _tightOf[n.Item].Max;
            }
            _buildLeaves[count++] = (i, (n.Min + n.Max) * 0.5f);
        }
        if (count < 2)
        {
            _root = count == 1 ? _buildLeaves[0].Node : Null;
            if (count == 1) _nodes[_root].Parent = Null;
            return;
        }
        int needed = 2 * count - 1;
        if (_buildNodes.Length < needed) _buildNodes = new TreeNode[Math.Max(needed, _nodes.Length)];
        int next = 0;
        _root = Build(0, count, Null, ref next);
        // Swap in the new array; the old one becomes the next build's scratch.
        (_nodes, _buildNodes) = (_buildNodes, _nodes);
        _nodeCount = next;
        _free = Null;
    }

    int Build(int start, int end, int parent, ref int next)
    {
        int index = next++;
        ref var node = ref _buildNodes[index];
        node.Parent = parent;
        if (end - start == 1)
        {
            var old = _nodes[_buildLeaves[start].Node];
            node = old;
            node.Parent = parent;
            _leafOf[old.Item] = index;
            return index;
        }

        // Box and centroid box of the range.
        Vector3 min = new(float.PositiveInfinity), max = new(float.NegativeInfinity);
        Vector3 cMin = min, cMax = max;
        for (int i = start; i < end; i++)
        {
            ref var leaf = ref _nodes[_buildLeaves[i].Node];
            min = Vector3.Min(min, leaf.Min);
            max = Vector3.Max(max, leaf.Max);
            cMin = Vector3.Min(cMin, _buildLeaves[i].Centre);
            cMax = Vector3.Max(cMax, _buildLeaves[i].Centre);
        }
        int mid = Split(start, end, cMin, cMax);

        int child1 = Build(start, mid, index, ref next);
        int child2 = Build(mid, end, index, ref next);
        node = ref _buildNodes[index];
        node.Min = min;
        node.Max = max;
        node.Child1 = child1;
        node.Child2 = child2;
        node.Layers = _buildNodes[child1].Layers | _buildNodes[child2].Layers;
        node.Item = -1;
        node.Height = 1 + Math.Max(_buildNodes[child1].Height, _buildNodes[child2].Height);
        return index;
    }

    /// <summary>Partitions the range at the cheapest of the bin borders along the centroids' longest axis.</summary>
    int Split(int start, int end, Vector3 cMin, Vector3 cMax)
    {
        var extent = cMax - cMin;
        int axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        float lo = axis == 0 ? cMin.X : axis == 1 ? cMin.Y : cMin.Z;
        float width = axis == 0 ? extent.X : axis == 1 ? extent.Y : extent.Z;
        if (!(width > 1e-6f)) return (start + end) / 2; // all centres together: any split is as good

        float scale = Bins / width;
        for (int b = 0; b < Bins; b++)
        {
            _binCount[b] = 0;
            _binMin[b] = new Vector3(float.PositiveInfinity);
            _binMax[b] = new Vector3(float.NegativeInfinity);
        }
        for (int i = start; i < end; i++)
        {
            int b = Bin(_buildLeaves[i].Centre, axis, lo, scale);
            ref var leaf = ref _nodes[_buildLeaves[i].Node];
            _binCount[b]++;
            _binMin[b] = Vector3.Min(_binMin[b], leaf.Min);
            _binMax[b] = Vector3.Max(_binMax[b], leaf.Max);
        }
        // Sweep from the right, then from the left, costing each border by area × count on each side.
        Vector3 rMin = new(float.PositiveInfinity), rMax = new(float.NegativeInfinity);
        int rCount = 0;
        for (int b = Bins - 1; b > 0; b--)
        {
            rMin = Vector3.Min(rMin, _binMin[b]);
            rMax = Vector3.Max(rMax, _binMax[b]);
            rCount += _binCount[b];
            _rightArea[b] = rCount > 0 ? Area(rMin, rMax) : 0f;
            _rightCount[b] = rCount;
        }
        Vector3 lMin = new(float.PositiveInfinity), lMax = new(float.NegativeInfinity);
        int lCount = 0, bestBorder = -1;
        float bestCost = float.PositiveInfinity;
        for (int b = 1; b < Bins; b++)
        {
            lMin = Vector3.Min(lMin, _binMin[b - 1]);
            lMax = Vector3.Max(lMax, _binMax[b - 1]);
            lCount += _binCount[b - 1];
            if (lCount == 0 || _rightCount[b] == 0) continue;
            float cost = Area(lMin, lMax) * lCount + _rightArea[b] * _rightCount[b];
            if (cost < bestCost) { bestCost = cost; bestBorder = b; }
        }
        if (bestBorder < 0) return (start + end) / 2;

        int left = start, right = end - 1;
        while (left <= right)
        {
            if (Bin(_buildLeaves[left].Centre, axis, lo, scale) < bestBorder) left++;
            else { (_buildLeaves[left], _buildLeaves[right]) = (_buildLeaves[right], _buildLeaves[left]); right--; }
        }
        return left == start || left == end ? (start + end) / 2 : left;
    }

    static int Bin(Vector3 centre, int axis, float lo, float scale)
    {
        float c = axis == 0 ? centre.X : axis == 1 ? centre.Y : centre.Z;
        return Math.Clamp((int)((c - lo) * scale), 0, Bins - 1);
    }
}
