using System.Numerics;

namespace Slowshot.Engine;

/// <summary>Visits the leaves a ray passes through; may shorten the ray to prune what lies beyond.</summary>
internal interface IRayVisitor
{
    /// <summary>Called for a leaf whose box the ray enters; returns the (possibly shorter) ray length.</summary>
    float Visit(Collider collider, float maxDistance);
}

/// <summary>Visits the leaves whose boxes overlap a query box.</summary>
internal interface IBoxVisitor
{
    void Visit(Collider collider);
}

/// <summary>
/// The broad phase: a dynamic bounding-volume tree of collider boxes, kept balanced by rotations as
/// leaves come and go. Leaves hold slightly enlarged ("fat") boxes so a collider that moves a little
/// stays in place in the tree; only one that leaves its fat box is re-inserted. A ray walks the tree
/// nearest child first and skips every branch that starts beyond the nearest hit found so far.
/// </summary>
/// <remarks>
/// Leaves put in one at a time, each where it grows the tree least just then, make a tree whose upper
/// branches still group the leaves as they stood when they came: once a crowd has walked across the
/// level those branches are wide and overlap, and a ray or box crosses many of them. So after as many
/// insertions as the tree holds leaves the tree is built again from the top, splitting each branch
/// where the two halves' surfaces cost least, with the leaves (and their numbers) kept. That costs a
/// few steps a leaf for every leaf inserted, and allocates nothing.
/// </remarks>
internal sealed class AabbTree
{
    private const int Null = -1;

    private Node[] _nodes = new Node[64];
    private int _nodeCount;
    private int _freeList = Null;
    private int _root = Null;
    private int[] _stack = new int[64];
    private float[] _stackDistance = new float[64];

    /// <summary>Insertions (new leaves and moved ones) since the tree was last built from the top.</summary>
    private int _insertsSinceBuild;

    /// <summary>The leaves being sorted into a new tree, and the inner nodes it is built of: room for one a node each, kept with the nodes.</summary>
    private int[] _buildLeaves = new int[64];
    private int[] _buildInner = new int[64];

    private const int BuildBins = 12;
    private readonly Vector3[] _binMin = new Vector3[BuildBins];
    private readonly Vector3[] _binMax = new Vector3[BuildBins];
    private readonly int[] _binCount = new int[BuildBins];
    private readonly float[] _binCostLeft = new float[BuildBins];

    /// <summary>The fewest leaves worth building a tree for from the top; smaller ones stay as inserted.</summary>
    private const int MinBuildLeaves = 8;

    /// <summary>Below this depth a branch is split at its middle leaf, so no build recurses deeper than about twice this.</summary>
    private const int MaxSplitDepth = 40;

    public AabbTree()
    {
        LinkFreeNodes(0);
    }

    /// <summary>How many times the tree was built from the top; for tests.</summary>
    internal int Builds { get; private set; }

    public int LeafCount { get; private set; }

    /// <summary>Nodes there is room for without growing: two for each leaf there is room for.</summary>
    public int NodeCapacity => _nodes.Length;

    /// <summary>Height of the tree (0 for a single leaf), for diagnostics.</summary>
    public int Height => _root == Null ? 0 : _nodes[_root].Height;

    public int CreateProxy(Vector3 min, Vector3 max, Collider item)
    {
        var id = AllocateNode();
        ref var n = ref _nodes[id];
        n.Min = min;
        n.Max = max;
        n.Item = item;
        n.Height = 0;
        InsertLeaf(id);
        LeafCount++;
        CountInsertion();
        return id;
    }

    public void DestroyProxy(int id)
    {
        RemoveLeaf(id);
        FreeNode(id);
        LeafCount--;
    }

    /// <summary>The fat box stored for a leaf.</summary>
    public void GetFatBox(int id, out Vector3 min, out Vector3 max)
    {
        min = _nodes[id].Min;
        max = _nodes[id].Max;
    }

    /// <summary>Moves a leaf to a new box; returns false when it still fits the old one.</summary>
    public bool MoveProxy(int id, Vector3 tightMin, Vector3 tightMax, Vector3 fatMin, Vector3 fatMax)
    {
        ref var n = ref _nodes[id];
        var contains = n.Min.X <= tightMin.X && n.Min.Y <= tightMin.Y && n.Min.Z <= tightMin.Z
            && n.Max.X >= tightMax.X && n.Max.Y >= tightMax.Y && n.Max.Z >= tightMax.Z;
        if (contains)
        {
            // Still inside, but shrink a box that has grown far larger than the shape.
            var fatExtent = n.Max - n.Min;
            var tightExtent = fatMax - fatMin;
            if (fatExtent.X <= tightExtent.X * 4f && fatExtent.Y <= tightExtent.Y * 4f && fatExtent.Z <= tightExtent.Z * 4f)
            {
                return false;
            }
        }
        RemoveLeaf(id);
        ref var m = ref _nodes[id];
        m.Min = fatMin;
        m.Max = fatMax;
        InsertLeaf(id);
        CountInsertion();
        return true;
    }

    /// <summary>
    /// Walks the leaves along a ray, nearest branch first. A <paramref name="radius"/> above 0 grows
    /// every box by it, for swept spheres.
    /// </summary>
    /// <returns>The ray's length once the visitor has shortened it, for a walk of the next tree.</returns>
    public float RayCast<T>(Vector3 origin, Vector3 dir, float maxDistance, float radius, ref T visitor)
        where T : struct, IRayVisitor
    {
        if (_root == Null)
        {
            return maxDistance;
        }
        // Kept as plain numbers: the walk tests two boxes a level, and loads the most rays when a level's
        // ground is measured.
        var ray = new BoxRay(origin, dir, radius);
        if (!ray.Enters(_nodes[_root].Min, _nodes[_root].Max, maxDistance, out var rootEntry))
        {
            return maxDistance;
        }
        _stack[0] = _root;
        _stackDistance[0] = rootEntry;
        var top = 1;
        while (top > 0)
        {
            top--;
            var id = _stack[top];
            if (_stackDistance[top] > maxDistance)
            {
                continue;
            }
            ref var n = ref _nodes[id];
            if (n.Child1 == Null)
            {
                maxDistance = visitor.Visit(n.Item!, maxDistance);
                continue;
            }
            var c1 = n.Child1;
            var c2 = n.Child2;
            var hit1 = ray.Enters(_nodes[c1].Min, _nodes[c1].Max, maxDistance, out var t1);
            var hit2 = ray.Enters(_nodes[c2].Min, _nodes[c2].Max, maxDistance, out var t2);
            if (top + 2 > _stack.Length)
            {
                Array.Resize(ref _stack, _stack.Length * 2);
                Array.Resize(ref _stackDistance, _stackDistance.Length * 2);
            }
            // Push the farther child first so the nearer one is walked first.
            if (hit1 && hit2)
            {
                if (t1 <= t2)
                {
                    Push(ref top, c2, t2);
                    Push(ref top, c1, t1);
                }
                else
                {
                    Push(ref top, c1, t1);
                    Push(ref top, c2, t2);
                }
            }
            else if (hit1)
            {
                Push(ref top, c1, t1);
            }
            else if (hit2)
            {
                Push(ref top, c2, t2);
            }
        }
        return maxDistance;
    }

    /// <summary>Visits every leaf whose fat box overlaps the query box.</summary>
    public void Query<T>(Vector3 min, Vector3 max, ref T visitor)
        where T : struct, IBoxVisitor
    {
        if (_root == Null)
        {
            return;
        }
        var top = 1;
        _stack[0] = _root;
        while (top > 0)
        {
            var id = _stack[--top];
            ref var n = ref _nodes[id];
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z)
            {
                continue;
            }
            if (n.Child1 == Null)
            {
                visitor.Visit(n.Item!);
                continue;
            }
            PushChildren(ref top, n);
        }
    }

    /// <summary>Checks every parent box holds its children and every leaf box its item's shape; for tests.</summary>
    internal string? Validate()
    {
        if (_root == Null)
        {
            return null;
        }
        var top = 1;
        _stack[0] = _root;
        var leaves = 0;
        while (top > 0)
        {
            var id = _stack[--top];
            ref var n = ref _nodes[id];
            if (n.Child1 == Null)
            {
                leaves++;
                n.Item!.Shape.GetAabb(out var min, out var max);
                if (Vector3.Min(min, n.Min) != n.Min || Vector3.Max(max, n.Max) != n.Max)
                {
                    return $"Leaf {id} box {n.Min}..{n.Max} does not hold {n.Item.Name} {min}..{max}.";
                }
                continue;
            }
            foreach (var child in new[] { n.Child1, n.Child2 })
            {
                ref var c = ref _nodes[child];
                if (c.Parent != id)
                {
                    return $"Node {child} has parent {c.Parent}, expected {id}.";
                }
                if (Vector3.Min(c.Min, n.Min) != n.Min || Vector3.Max(c.Max, n.Max) != n.Max)
                {
                    return $"Node {id} does not hold child {child}.";
                }
            }
            PushChildren(ref top, n);
        }
        return leaves == LeafCount ? null : $"Found {leaves} leaves, expected {LeafCount}.";
    }

    /// <summary>Pushes a node's two children for a walk, making room first.</summary>
    private void PushChildren(ref int top, in Node n)
    {
        if (top + 2 > _stack.Length)
        {
            Array.Resize(ref _stack, _stack.Length * 2);
            Array.Resize(ref _stackDistance, _stackDistance.Length * 2);
        }
        _stack[top++] = n.Child1;
        _stack[top++] = n.Child2;
    }

    private void Push(ref int top, int id, float distance)
    {
        _stack[top] = id;
        _stackDistance[top] = distance;
        top++;
    }

    private static float SafeInverse(float d) => 1f / (MathF.Abs(d) < 1e-20f ? (d < 0f ? -1e-20f : 1e-20f) : d);

    /// <summary>A ray (swept by a radius that grows every box) tested against node boxes by slabs.</summary>
    internal readonly struct BoxRay
    {
        private readonly float _ox, _oy, _oz;
        private readonly float _ix, _iy, _iz;
        private readonly float _grow;

        public BoxRay(Vector3 origin, Vector3 dir, float grow)
        {
            _ox = origin.X;
            _oy = origin.Y;
            _oz = origin.Z;
            _ix = SafeInverse(dir.X);
            _iy = SafeInverse(dir.Y);
            _iz = SafeInverse(dir.Z);
            _grow = grow;
        }

        /// <summary>Whether the ray enters the grown box within <paramref name="maxDistance"/>, and where (0 when it starts inside).</summary>
        public bool Enters(in Vector3 min, in Vector3 max, float maxDistance, out float entry)
        {
            var g = _grow;
            var x1 = (min.X - g - _ox) * _ix;
            var y1 = (min.Y - g - _oy) * _iy;
            var z1 = (min.Z - g - _oz) * _iz;
            var x2 = (max.X + g - _ox) * _ix;
            var y2 = (max.Y + g - _oy) * _iy;
            var z2 = (max.Z + g - _oz) * _iz;
            entry = MathF.Max(MathF.Max(MathF.Min(x1, x2), MathF.Min(y1, y2)), MathF.Max(MathF.Min(z1, z2), 0f));
            var exit = MathF.Min(MathF.Min(MathF.Max(x1, x2), MathF.Max(y1, y2)), MathF.Min(MathF.Max(z1, z2), maxDistance));
            return entry <= exit;
        }
    }

    // ---- Building from the top -----------------------------------------------------------------

    private void CountInsertion()
    {
        if (++_insertsSinceBuild >= LeafCount && LeafCount >= MinBuildLeaves)
        {
            Rebuild();
        }
    }

    /// <summary>
    /// Builds the tree again from the top over the same leaves: each branch's leaves are split in two
    /// along the axis their centres spread most, where the halves' surfaces times their leaf counts sum
    /// least (over a few bins of that axis). Leaf numbers stay, so the colliders' proxies still hold.
    /// </summary>
    internal void Rebuild()
    {
        _insertsSinceBuild = 0;
        if (_root == Null || _nodes[_root].Child1 == Null)
        {
            return;
        }
        // Take the leaves out in the order a walk meets them, and the inner nodes too.
        var count = 0;
        var inner = 0;
        var top = 1;
        _stack[0] = _root;
        while (top > 0)
        {
            var id = _stack[--top];
            ref var n = ref _nodes[id];
            if (n.Child1 == Null)
            {
                _buildLeaves[count++] = id;
                continue;
            }
            PushChildren(ref top, n);
            _buildInner[inner++] = id;
        }
        // Freed lowest last, so the build takes them lowest first: a branch's inner nodes lie side by side,
        // and a walk down it reads memory in few places.
        Array.Sort(_buildInner, 0, inner);
        for (var i = inner - 1; i >= 0; i--)
        {
            FreeNode(_buildInner[i]);
        }
        _root = Build(0, count, 0);
        _nodes[_root].Parent = Null;
        Builds++;
    }

    /// <summary>The branch over <c>_buildLeaves[from..to)</c>, as a node; inner nodes come from those freed.</summary>
    private int Build(int from, int to, int depth)
    {
        if (to - from == 1)
        {
            return _buildLeaves[from];
        }
        var split = depth < MaxSplitDepth ? CheapestSplit(from, to) : -1;
        if (split < 0)
        {
            split = from + ((to - from) / 2);
            MiddleSplit(from, to, split);
        }
        var left = Build(from, split, depth + 1);
        var right = Build(split, to, depth + 1);
        var id = AllocateNode();
        ref var n = ref _nodes[id];
        ref var l = ref _nodes[left];
        ref var r = ref _nodes[right];
        n.Child1 = left;
        n.Child2 = right;
        n.Min = Vector3.Min(l.Min, r.Min);
        n.Max = Vector3.Max(l.Max, r.Max);
        n.Height = 1 + Math.Max(l.Height, r.Height);
        l.Parent = id;
        r.Parent = id;
        return id;
    }

    /// <summary>Twice a leaf's box centre (the halving left out: only order and spread matter).</summary>
    private Vector3 Centre(int leaf) => _nodes[leaf].Min + _nodes[leaf].Max;

    /// <summary>
    /// Sorts the leaves into bins along the axis their centres spread most and puts those of the bins
    /// left of the cheapest cut first; returns where the right part starts, or -1 when the centres do not
    /// spread (all in one bin).
    /// </summary>
    private int CheapestSplit(int from, int to)
    {
        var axis = WidestAxis(from, to, out var start, out var width);
        if (!(width > 0f))
        {
            return -1;
        }
        var scale = BuildBins / width;
        for (var b = 0; b < BuildBins; b++)
        {
            _binMin[b] = new Vector3(float.PositiveInfinity);
            _binMax[b] = new Vector3(float.NegativeInfinity);
            _binCount[b] = 0;
        }
        for (var i = from; i < to; i++)
        {
            var leaf = _buildLeaves[i];
            var b = Bin(leaf, axis, start, scale);
            _binMin[b] = Vector3.Min(_binMin[b], _nodes[leaf].Min);
            _binMax[b] = Vector3.Max(_binMax[b], _nodes[leaf].Max);
            _binCount[b]++;
        }
        // Cost of every cut: the left part's surface times its leaves, from the left; then the right's.
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        var leftCount = 0;
        for (var b = 0; b < BuildBins - 1; b++)
        {
            min = Vector3.Min(min, _binMin[b]);
            max = Vector3.Max(max, _binMax[b]);
            leftCount += _binCount[b];
            _binCostLeft[b] = leftCount == 0 ? 0f : Area(min, max) * leftCount;
        }
        min = new Vector3(float.PositiveInfinity);
        max = new Vector3(float.NegativeInfinity);
        var rightCount = 0;
        var bestCost = float.PositiveInfinity;
        var bestCut = -1;
        for (var b = BuildBins - 1; b > 0; b--)
        {
            min = Vector3.Min(min, _binMin[b]);
            max = Vector3.Max(max, _binMax[b]);
            rightCount += _binCount[b];
            var left = (to - from) - rightCount;
            if (rightCount == 0 || left == 0)
            {
                continue;
            }
            var cost = _binCostLeft[b - 1] + (Area(min, max) * rightCount);
            if (cost < bestCost)
            {
                bestCost = cost;
                bestCut = b;
            }
        }
        if (bestCut < 0)
        {
            return -1;
        }
        // Leaves of the bins left of the cut to the front, keeping no particular order.
        var front = from;
        var back = to - 1;
        while (front <= back)
        {
            if (Bin(_buildLeaves[front], axis, start, scale) < bestCut)
            {
                front++;
            }
            else
            {
                (_buildLeaves[front], _buildLeaves[back]) = (_buildLeaves[back], _buildLeaves[front]);
                back--;
            }
        }
        return front;
    }

    /// <summary>The axis the leaves' centres spread most along, where they start on it and how far they spread.</summary>
    private int WidestAxis(int from, int to, out float start, out float width)
    {
        var lo = new Vector3(float.PositiveInfinity);
        var hi = new Vector3(float.NegativeInfinity);
        for (var i = from; i < to; i++)
        {
            var c = Centre(_buildLeaves[i]);
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
        }
        var spread = hi - lo;
        var axis = spread.X >= spread.Y ? (spread.X >= spread.Z ? 0 : 2) : (spread.Y >= spread.Z ? 1 : 2);
        start = Geometry.Component(lo, axis);
        width = Geometry.Component(spread, axis);
        return axis;
    }

    private int Bin(int leaf, int axis, float start, float scale) =>
        Math.Clamp((int)((Geometry.Component(Centre(leaf), axis) - start) * scale), 0, BuildBins - 1);

    /// <summary>Orders the leaves about <paramref name="split"/> along the axis their centres spread most (a selection, not a sort).</summary>
    private void MiddleSplit(int from, int to, int split)
    {
        var axis = WidestAxis(from, to, out _, out _);
        var left = from;
        var right = to - 1;
        while (left < right)
        {
            var pivot = Geometry.Component(Centre(_buildLeaves[left + ((right - left) / 2)]), axis);
            var i = left;
            var j = right;
            while (i <= j)
            {
                while (Geometry.Component(Centre(_buildLeaves[i]), axis) < pivot)
                {
                    i++;
                }
                while (Geometry.Component(Centre(_buildLeaves[j]), axis) > pivot)
                {
                    j--;
                }
                if (i <= j)
                {
                    (_buildLeaves[i], _buildLeaves[j]) = (_buildLeaves[j], _buildLeaves[i]);
                    i++;
                    j--;
                }
            }
            if (split <= j)
            {
                right = j;
            }
            else if (split >= i)
            {
                left = i;
            }
            else
            {
                break;
            }
        }
    }

    // ---- Tree upkeep ---------------------------------------------------------------------------

    private int AllocateNode()
    {
        if (_freeList == Null)
        {
            var old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            Array.Resize(ref _buildLeaves, _nodes.Length);
            Array.Resize(ref _buildInner, _nodes.Length);
            LinkFreeNodes(old);
        }
        var id = _freeList;
        ref var n = ref _nodes[id];
        _freeList = n.Next;
        n.Parent = Null;
        n.Child1 = Null;
        n.Child2 = Null;
        n.Height = 0;
        n.Item = null;
        _nodeCount++;
        return id;
    }

    private void FreeNode(int id)
    {
        ref var n = ref _nodes[id];
        n.Next = _freeList;
        n.Height = -1;
        n.Item = null;
        _freeList = id;
        _nodeCount--;
    }

    private int _reservedLeaves;

    /// <summary>Room for more leaves on top of all asked for so far (colliders of pooled copies yet to come into play).</summary>
    public void Reserve(int leaves)
    {
        _reservedLeaves += leaves;
        // A leaf brings at most one inner node with it.
        var want = 2 * (LeafCount + _reservedLeaves);
        if (_nodes.Length >= want)
        {
            return;
        }
        var old = _nodes.Length;
        Array.Resize(ref _nodes, Math.Max(want, old * 2));
        Array.Resize(ref _buildLeaves, _nodes.Length);
        Array.Resize(ref _buildInner, _nodes.Length);
        var freeBefore = _freeList;
        for (var i = old; i < _nodes.Length; i++)
        {
            _nodes[i].Next = i + 1 < _nodes.Length ? i + 1 : freeBefore;
            _nodes[i].Height = -1;
        }
        _freeList = old;
    }

    private void LinkFreeNodes(int from)
    {
        for (var i = from; i < _nodes.Length - 1; i++)
        {
            _nodes[i].Next = i + 1;
            _nodes[i].Height = -1;
        }
        _nodes[^1].Next = Null;
        _nodes[^1].Height = -1;
        _freeList = from;
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return (d.X * d.Y) + (d.Y * d.Z) + (d.Z * d.X);
    }

    private void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }
        var leafMin = _nodes[leaf].Min;
        var leafMax = _nodes[leaf].Max;
        // Walk down to the sibling that grows the tree's surface the least.
        var index = _root;
        while (_nodes[index].Child1 != Null)
        {
            ref var node = ref _nodes[index];
            var c1 = node.Child1;
            var c2 = node.Child2;
            var area = Area(node.Min, node.Max);
            var combinedArea = Area(Vector3.Min(node.Min, leafMin), Vector3.Max(node.Max, leafMax));
            var cost = 2f * combinedArea;
            var inheritance = 2f * (combinedArea - area);
            var cost1 = ChildCost(c1, leafMin, leafMax) + inheritance;
            var cost2 = ChildCost(c2, leafMin, leafMax) + inheritance;
            if (cost < cost1 && cost < cost2)
            {
                break;
            }
            index = cost1 < cost2 ? c1 : c2;
        }
        var sibling = index;
        var oldParent = _nodes[sibling].Parent;
        var newParent = AllocateNode();
        ref var np = ref _nodes[newParent];
        np.Parent = oldParent;
        np.Min = Vector3.Min(leafMin, _nodes[sibling].Min);
        np.Max = Vector3.Max(leafMax, _nodes[sibling].Max);
        np.Height = _nodes[sibling].Height + 1;
        np.Child1 = sibling;
        np.Child2 = leaf;
        if (oldParent != Null)
        {
            ref var op = ref _nodes[oldParent];
            if (op.Child1 == sibling)
            {
                op.Child1 = newParent;
            }
            else
            {
                op.Child2 = newParent;
            }
        }
        else
        {
            _root = newParent;
        }
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        Refit(_nodes[leaf].Parent);
    }

    private float ChildCost(int child, Vector3 leafMin, Vector3 leafMax)
    {
        ref var c = ref _nodes[child];
        var union = Area(Vector3.Min(c.Min, leafMin), Vector3.Max(c.Max, leafMax));
        return c.Child1 == Null ? union : union - Area(c.Min, c.Max);
    }

    private void RemoveLeaf(int leaf)
    {
        if (leaf == _root)
        {
            _root = Null;
            return;
        }
        var parent = _nodes[leaf].Parent;
        var grand = _nodes[parent].Parent;
        var sibling = _nodes[parent].Child1 == leaf ? _nodes[parent].Child2 : _nodes[parent].Child1;
        if (grand != Null)
        {
            ref var g = ref _nodes[grand];
            if (g.Child1 == parent)
            {
                g.Child1 = sibling;
            }
            else
            {
                g.Child2 = sibling;
            }
            _nodes[sibling].Parent = grand;
            FreeNode(parent);
            Refit(grand);
        }
        else
        {
            _root = sibling;
            _nodes[sibling].Parent = Null;
            FreeNode(parent);
        }
        _nodes[leaf].Parent = Null;
    }

    private void Refit(int index)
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
            index = n.Parent;
        }
    }

    /// <summary>Rotates the taller grandchild up when one side of a node is two levels deeper.</summary>
    private int Balance(int iA)
    {
        ref var a = ref _nodes[iA];
        if (a.Child1 == Null || a.Height < 2)
        {
            return iA;
        }
        var iB = a.Child1;
        var iC = a.Child2;
        ref var b = ref _nodes[iB];
        ref var c = ref _nodes[iC];
        var balance = c.Height - b.Height;
        if (balance > 1)
        {
            var iF = c.Child1;
            var iG = c.Child2;
            ref var f = ref _nodes[iF];
            ref var g = ref _nodes[iG];
            c.Child1 = iA;
            c.Parent = a.Parent;
            a.Parent = iC;
            ReplaceChild(c.Parent, iA, iC);
            if (f.Height > g.Height)
            {
                c.Child2 = iF;
                a.Child2 = iG;
                g.Parent = iA;
                a.Min = Vector3.Min(b.Min, g.Min);
                a.Max = Vector3.Max(b.Max, g.Max);
                c.Min = Vector3.Min(a.Min, f.Min);
                c.Max = Vector3.Max(a.Max, f.Max);
                a.Height = 1 + Math.Max(b.Height, g.Height);
                c.Height = 1 + Math.Max(a.Height, f.Height);
            }
            else
            {
                c.Child2 = iG;
                a.Child2 = iF;
                f.Parent = iA;
                a.Min = Vector3.Min(b.Min, f.Min);
                a.Max = Vector3.Max(b.Max, f.Max);
                c.Min = Vector3.Min(a.Min, g.Min);
                c.Max = Vector3.Max(a.Max, g.Max);
                a.Height = 1 + Math.Max(b.Height, f.Height);
                c.Height = 1 + Math.Max(a.Height, g.Height);
            }
            return iC;
        }
        if (balance < -1)
        {
            var iD = b.Child1;
            var iE = b.Child2;
            ref var d = ref _nodes[iD];
            ref var e = ref _nodes[iE];
            b.Child1 = iA;
            b.Parent = a.Parent;
            a.Parent = iB;
            ReplaceChild(b.Parent, iA, iB);
            if (d.Height > e.Height)
            {
                b.Child2 = iD;
                a.Child1 = iE;
                e.Parent = iA;
                a.Min = Vector3.Min(c.Min, e.Min);
                a.Max = Vector3.Max(c.Max, e.Max);
                b.Min = Vector3.Min(a.Min, d.Min);
                b.Max = Vector3.Max(a.Max, d.Max);
                a.Height = 1 + Math.Max(c.Height, e.Height);
                b.Height = 1 + Math.Max(a.Height, d.Height);
            }
            else
            {
                b.Child2 = iE;
                a.Child1 = iD;
                d.Parent = iA;
                a.Min = Vector3.Min(c.Min, d.Min);
                a.Max = Vector3.Max(c.Max, d.Max);
                b.Min = Vector3.Min(a.Min, e.Min);
                b.Max = Vector3.Max(a.Max, e.Max);
                a.Height = 1 + Math.Max(c.Height, d.Height);
                b.Height = 1 + Math.Max(a.Height, e.Height);
            }
            return iB;
        }
        return iA;
    }

    private void ReplaceChild(int parent, int oldChild, int newChild)
    {
        if (parent == Null)
        {
            _root = newChild;
            return;
        }
        ref var p = ref _nodes[parent];
        if (p.Child1 == oldChild)
        {
            p.Child1 = newChild;
        }
        else
        {
            p.Child2 = newChild;
        }
    }

    private struct Node
    {
        public Vector3 Min;
        public Vector3 Max;
        public int Parent;
        public int Child1;
        public int Child2;
        public int Height;
        public int Next;
        public Collider? Item;
    }
}
