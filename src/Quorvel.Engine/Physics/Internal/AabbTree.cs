/*
 * Stores collider boxes in a binary tree held in one array, where nodes refer to each other by
 * index and unused slots form a free list. Insert and Move place a leaf through InsertLeaf, Remove
 * and Move detach it through RemoveLeaf, and Refit then repairs the ancestors' boxes, heights and
 * balance. RayCast and Query walk down from the root, skip subtrees whose box fails the test and
 * hand the remaining leaves to the visitor. An internal node has two children and its box encloses
 * both. Allocate may replace the array, so a ref to a node must not be used across it.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The returned distance becomes the limit for the rest of the walk, so a visitor that wants all
/// hits returns maxDistance unchanged.
/// </summary>
internal interface ITreeRayVisitor
{
    /// <summary>Tests one leaf; returns the distance the ray still needs to reach (smaller to clip it, 0 to stop).</summary>
    float Visit(Collider collider, float maxDistance);
}

internal interface ITreeBoxVisitor
{
    /// <summary>
    /// Called once per leaf whose stored box overlaps the query. That box may include a margin, so
    /// an exact test is left to the visitor.
    /// </summary>
    void Visit(Collider collider);
}

/// <summary>
/// The broad phase: a dynamic bounding-volume tree whose leaves are colliders' boxes, kept balanced by rotations
/// as leaves come and go, so a query costs about the logarithm of the colliders plus what it touches.
/// Moving leaves get a margin so that small moves do not reinsert them. Queries walk an explicit stack and take
/// their visitor as a struct, so they allocate nothing.
/// </summary>
internal sealed class AabbTree
{
    const int Null = -1;

    /// <summary>
    /// A leaf has Height 0, an Owner and no children. A free slot has Height -1 and uses Parent as
    /// the index of the next free slot, so Parent means a tree link only while the node is in use.
    /// </summary>
    struct Node
    {
        public Vector3 Min, Max;
        public int Parent, Child1, Child2, Height;
        public Collider? Owner;
        public readonly bool IsLeaf => Child1 == Null;
    }

    Node[] _nodes = new Node[16];
    int _root = Null;
    int _free = Null;
    int _count;
    /// <summary>
    /// Both queries refill this from index 0, so one query must finish before another starts on the
    /// same tree.
    /// </summary>
    int[] _stack = new int[64];

    public AabbTree()
    {
        LinkFree(0);
    }

    public int LeafCount { get; private set; }

    /// <summary>
    /// Chains the slots from this index to the end of the array and makes them the whole free list.
    /// Any earlier list is dropped, so call it only when that list is empty or the tree is being
    /// reset.
    /// </summary>
    void LinkFree(int from)
    {
        for (int i = from; i < _nodes.Length - 1; i++)
        {
            _nodes[i].Parent = i + 1;
            _nodes[i].Height = -1;
        }
        _nodes[^1].Parent = Null;
        _nodes[^1].Height = -1;
        _free = from;
    }

    int Allocate()
    {
        // Doubling keeps existing indices valid, so leaf ids held by callers survive growth, while
        // refs into the old array do not.
        if (_free == Null)
        {
            int old = _nodes.Length;
            Array.Resize(ref _nodes, old * 2);
            LinkFree(old);
        }
        int id = _free;
        _free = _nodes[id].Parent;
        _nodes[id] = new Node { Parent = Null, Child1 = Null, Child2 = Null, Height = 0 };
        _count++;
        return id;
    }

    void Release(int id)
    {
        _nodes[id] = new Node { Parent = _free, Height = -1, Child1 = Null, Child2 = Null };
        _free = id;
        _count--;
    }

    /// <summary>
    /// The returned id stays the same through Move and rebalancing, until Remove or Clear. The node
    /// is filled in before InsertLeaf because that call reads its box and may replace the array.
    /// </summary>
    public int Insert(Collider owner, in Bounds box, float margin)
    {
        int leaf = Allocate();
        ref var n = ref _nodes[leaf];
        n.Min = box.min - new Vector3(margin);
        n.Max = box.max + new Vector3(margin);
        n.Owner = owner;
        InsertLeaf(leaf);
        LeafCount++;
        return leaf;
    }

    public void Remove(int leaf)
    {
        // Detaching comes first because Release overwrites the Parent link that RemoveLeaf
        // follows. The id can then be handed out again by the next Allocate.
        RemoveLeaf(leaf);
        Release(leaf);
        LeafCount--;
    }

    /// <summary>Updates a leaf's box; reinserts it only when the tight box left the fattened one. True when moved.</summary>
    public bool Move(int leaf, in Bounds box, float margin)
    {
        ref var n = ref _nodes[leaf];
        var min = box.min;
        var max = box.max;
        // With margin 0.1, a box from 0 to 1 is stored as -0.1 to 1.1, so a shift of 0.05 changes
        // nothing. Without a margin only an identical box is left alone; one that merely shrank is
        // reinserted so that its stored box stays tight.
        if (min.X >= n.Min.X && min.Y >= n.Min.Y && min.Z >= n.Min.Z && max.X <= n.Max.X && max.Y <= n.Max.Y && max.Z <= n.Max.Z
            && (margin > 0f || (min == n.Min && max == n.Max)))
            return false;
        // The leaf is detached but not released, so it keeps its id and Owner when it is inserted
        // again.
        RemoveLeaf(leaf);
        ref var m = ref _nodes[leaf];
        m.Min = min - new Vector3(margin);
        m.Max = max + new Vector3(margin);
        InsertLeaf(leaf);
        return true;
    }

    public void Clear()
    {
        // Drops the Owner references too, so the tree no longer keeps colliders alive. All leaf
        // ids given out before become invalid.
        Array.Clear(_nodes);
        _root = Null;
        _count = 0;
        LeafCount = 0;
        LinkFree(0);
    }

    // ---- queries ----

    /// <summary>Visits leaves whose boxes, grown by <paramref name="grow"/>, the ray reaches within the current maximum.</summary>
    public void RayCast<T>(Vector3 origin, Vector3 direction, float maxDistance, Vector3 grow, ref T visitor) where T : struct, ITreeRayVisitor
    {
        if (_root == Null)
            return;
        // A zero component gives an infinite inverse, which leaves that axis unbounded when the
        // origin lies strictly between the box's two faces. Distances are multiples of the
        // direction's length.
        var inv = new Vector3(1f / direction.X, 1f / direction.Y, 1f / direction.Z);
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int id = _stack[--top];
            ref var n = ref _nodes[id];
            if (!RayHitsBox(origin, inv, n.Min - grow, n.Max + grow, maxDistance))
                continue;
            if (n.IsLeaf)
            {
                // A shorter limit also prunes nodes already on the stack, since each is tested
                // only when popped.
                maxDistance = visitor.Visit(n.Owner!, maxDistance);
                if (maxDistance <= 0f)
                    return;
                continue;
            }
            EnsureStack(top + 2);
            _stack[top++] = n.Child1;
            _stack[top++] = n.Child2;
        }
    }

    public void Query<T>(in Bounds box, ref T visitor) where T : struct, ITreeBoxVisitor
    {
        if (_root == Null)
            return;
        var min = box.min;
        var max = box.max;
        int top = 0;
        _stack[top++] = _root;
        while (top > 0)
        {
            int id = _stack[--top];
            ref var n = ref _nodes[id];
            // The comparisons are strict, so boxes that only touch count as overlapping.
            if (n.Min.X > max.X || n.Max.X < min.X || n.Min.Y > max.Y || n.Max.Y < min.Y || n.Min.Z > max.Z || n.Max.Z < min.Z)
                continue;
            if (n.IsLeaf)
            {
                visitor.Visit(n.Owner!);
                continue;
            }
            EnsureStack(top + 2);
            _stack[top++] = n.Child1;
            _stack[top++] = n.Child2;
        }
    }

    void EnsureStack(int size)
    {
        // One doubling is enough: a node was just popped, so the size asked for exceeds the length
        // by at most one.
        if (size > _stack.Length)
            Array.Resize(ref _stack, _stack.Length * 2);
    }

    static bool RayHitsBox(Vector3 o, Vector3 inv, Vector3 min, Vector3 max, float maxT)
    {
        // NaN from 0 * inf (a ray lying in a slab's plane) compares false, which keeps the slab open.
        float t1 = (min.X - o.X) * inv.X, t2 = (max.X - o.X) * inv.X;
        float tMin = MathF.Min(t1, t2), tMax = MathF.Max(t1, t2);
        t1 = (min.Y - o.Y) * inv.Y; t2 = (max.Y - o.Y) * inv.Y;
        tMin = MathF.Max(tMin, MathF.Min(t1, t2)); tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        t1 = (min.Z - o.Z) * inv.Z; t2 = (max.Z - o.Z) * inv.Z;
        tMin = MathF.Max(tMin, MathF.Min(t1, t2)); tMax = MathF.Min(tMax, MathF.Max(t1, t2));
        // The ray is in all three slabs from tMin to tMax. A box spanning 2 to 4 on x, hit head-on
        // from the origin along +x, gives 2 and 4 and is reached if maxT is at least 2. An origin
        // inside gives a negative tMin and still hits; a box wholly behind gives a negative tMax
        // and fails.
        return tMax >= MathF.Max(tMin, 0f) && tMin <= maxT;
    }

    // ---- structure ----

    static float Area(Vector3 min, Vector3 max)
    {
        var d = max - min;
        return 2f * (d.X * d.Y + d.Y * d.Z + d.Z * d.X);
    }

    void InsertLeaf(int leaf)
    {
        if (_root == Null)
        {
            _root = leaf;
            _nodes[leaf].Parent = Null;
            return;
        }
        var lMin = _nodes[leaf].Min;
        var lMax = _nodes[leaf].Max;
        int index = _root;
        // Walk down by the cheapest growth of surface area.
        while (!_nodes[index].IsLeaf)
        {
            ref var n = ref _nodes[index];
            int c1 = n.Child1, c2 = n.Child2;
            float area = Area(n.Min, n.Max);
            float combined = Area(Vector3.Min(n.Min, lMin), Vector3.Max(n.Max, lMax));
            // This is the cost of pairing the leaf with the whole node; going down instead costs
            // the child's share plus this node's growth. Take unit cubes at x 0 to 1 and 3 to 4
            // under one node, area 18. A new cube at 100 to 101 gives 812 here against 1182 and
            // 1170, so the walk stops. One at 3 to 4 gives 36 against 18 and 6, so it enters the
            // second child.
            float cost = 2f * combined;
            float inherit = 2f * (combined - area);
            float cost1 = ChildCost(c1, lMin, lMax) + inherit;
            float cost2 = ChildCost(c2, lMin, lMax) + inherit;
            if (cost < cost1 && cost < cost2)
                break;
            index = cost1 < cost2 ? c1 : c2;
        }
        int sibling = index;
        int oldParent = _nodes[sibling].Parent;
        // Takes the sibling's place and holds it and the leaf as children. The refs from the walk
        // above are stale after this call.
        int newParent = Allocate();
        ref var np = ref _nodes[newParent];
        np.Parent = oldParent;
        np.Min = Vector3.Min(lMin, _nodes[sibling].Min);
        np.Max = Vector3.Max(lMax, _nodes[sibling].Max);
        // Set before Refit because Balance skips nodes whose Height is below 2, and the sibling
        // may be a tall subtree that needs a rotation at once.
        np.Height = _nodes[sibling].Height + 1;
        np.Child1 = sibling;
        np.Child2 = leaf;
        _nodes[sibling].Parent = newParent;
        _nodes[leaf].Parent = newParent;
        if (oldParent == Null)
            _root = newParent;
        else if (_nodes[oldParent].Child1 == sibling)
            _nodes[oldParent].Child1 = newParent;
        else
            _nodes[oldParent].Child2 = newParent;
        Refit(newParent);
    }

    float ChildCost(int child, Vector3 lMin, Vector3 lMax)
    {
        ref var c = ref _nodes[child];
        float a = Area(Vector3.Min(c.Min, lMin), Vector3.Max(c.Max, lMax));
        // Pairing with a leaf creates a new parent with the full joint area, while an internal
        // child already exists and only adds its growth.
        return c.IsLeaf ? a : a - Area(c.Min, c.Max);
    }

    /// <summary>
    /// Removes the leaf's parent as well, since it would be left with one child, and puts the
    /// sibling in its place. The leaf's own slot stays allocated for the caller to release or
    /// reuse.
    /// </summary>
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
        if (grand == Null)
        {
            // The sibling's box and height depend only on its own subtree, so no refit is needed.
            _root = sibling;
            _nodes[sibling].Parent = Null;
            Release(parent);
            return;
        }
        if (_nodes[grand].Child1 == parent)
            _nodes[grand].Child1 = sibling;
        else
            _nodes[grand].Child2 = sibling;
        _nodes[sibling].Parent = grand;
        Release(parent);
        Refit(grand);
    }

    void Refit(int index)
    {
        while (index != Null)
        {
            // Balancing may put another node at this position, so the walk goes on from the
            // returned index. Recomputing after it covers the case without a rotation.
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

    /// <summary>One rotation at <paramref name="a"/> when its children's heights differ by more than one; returns the subtree's new root.</summary>
    int Balance(int a)
    {
        ref var A = ref _nodes[a];
        if (A.IsLeaf || A.Height < 2)
            return a;
        int b = A.Child1, c = A.Child2;
        int balance = _nodes[c].Height - _nodes[b].Height;
        if (balance > 1)
            return Rotate(a, c, b, isChild2: true);
        if (balance < -1)
            return Rotate(a, b, c, isChild2: false);
        return a;
    }

    /// <summary>Lifts <paramref name="up"/> (a child of <paramref name="a"/>) above it.</summary>
    int Rotate(int a, int up, int other, bool isChild2)
    {
        ref var A = ref _nodes[a];
        ref var U = ref _nodes[up];
        // Node up has height 2 or more here, so both grandchildren exist. With other at height 0
        // and grandchildren at 1 and 0, a drops to height 1 and up ends at 2, where a stood at 3.
        int f = U.Child1, g = U.Child2;
        U.Child1 = a;
        // Must be read before the next line overwrites it, or the subtree would lose its link to
        // the rest of the tree.
        U.Parent = A.Parent;
        A.Parent = up;
        if (U.Parent != Null)
        {
            if (_nodes[U.Parent].Child1 == a)
                _nodes[U.Parent].Child1 = up;
            else
                _nodes[U.Parent].Child2 = up;
        }
        else
            _root = up;

        // The taller grandchild stays under the lifted node; the shorter moves under a.
        int keep = _nodes[f].Height > _nodes[g].Height ? f : g;
        int move = keep == f ? g : f;
        U.Child2 = keep;
        if (isChild2)
            A.Child2 = move;
        else
            A.Child1 = move;
        _nodes[move].Parent = a;
        ref var O = ref _nodes[other];
        ref var M = ref _nodes[move];
        // Node a is now below up, so its box and height must be final before those of up are
        // computed from them.
        A.Min = Vector3.Min(O.Min, M.Min);
        A.Max = Vector3.Max(O.Max, M.Max);
        A.Height = 1 + Math.Max(O.Height, M.Height);
        ref var K = ref _nodes[keep];
        U.Min = Vector3.Min(A.Min, K.Min);
        U.Max = Vector3.Max(A.Max, K.Max);
        U.Height = 1 + Math.Max(A.Height, K.Height);
        return up;
    }
}
