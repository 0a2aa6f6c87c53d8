using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Paths over a navigation mesh: A* from polygon to polygon (each step costs the distance between the points
/// where the path crosses edges, times the area's cost), then the funnel pulls the string taut through the
/// crossed edges. When the goal cannot be reached the path runs to the reachable point nearest to it. Every
/// buffer is kept between queries, so a query allocates nothing once the buffers have grown.
/// </summary>
internal sealed class PathFinder
{
    NavPolyMesh? _mesh;
    float[] _g = [];
    int[] _parent = [];
    int[] _seen = [];
    int[] _closedAt = [];
    Vector3[] _entry = [];
    int _stamp;
    readonly BinaryHeap _open = new();
    int[] _route = new int[64];
    Vector3[] _left = new Vector3[64], _right = new Vector3[64];

    void Prepare(NavPolyMesh mesh)
    {
        if (ReferenceEquals(mesh, _mesh))
            return;
        _mesh = mesh;
        int n = mesh.PolygonCount;
        _g = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closedAt = new int[n];
        _entry = new Vector3[n];
        _stamp = 0;
    }

    /// <summary>Finds the path between two points already on polygons <paramref name="startPoly"/> and <paramref name="goalPoly"/>.
    /// Returns false when the goal polygon is not reached (the corners then lead to the nearest reachable point).</summary>
    public bool Find(NavPolyMesh mesh, int startPoly, Vector3 start, int goalPoly, Vector3 goal, int areaMask, uint blocked,
        ReadOnlySpan<float> areaCosts, List<Vector3> corners)
    {
        Prepare(mesh);
        corners.Clear();
        if (++_stamp == int.MaxValue)
        {
            Array.Clear(_seen);
            Array.Clear(_closedAt);
            _stamp = 1;
        }
        _open.Clear();
        Visit(startPoly, -1, 0f, start);
        _open.Push(startPoly, Heuristic(start, goal));
        int best = startPoly;
        float bestDist = NavGeometry.DistanceSqXZ(mesh.ClosestPoint(startPoly, goal), goal);
        bool reached = false;
        while (_open.Count > 0)
        {
            int p = _open.Pop();
            if (_closedAt[p] == _stamp)
                continue;
            _closedAt[p] = _stamp;
            if (p == goalPoly)
            {
                reached = true;
                best = p;
                break;
            }
            // The nearest polygon to the goal so far, for a partial path; the bounding rectangle rules most out cheaply.
            if (mesh.BoxDistanceSqXZ(p, goal) < bestDist)
            {
                float d = NavGeometry.DistanceSqXZ(mesh.ClosestPoint(p, goal), goal);
                if (d < bestDist)
                {
                    bestDist = d;
                    best = p;
                }
            }
            int first = mesh.Start[p];
            for (int k = 0; k < mesh.Count[p]; k++)
            {
                int q = mesh.Neighbour[first + k];
                if (q < 0 || _closedAt[q] == _stamp || !mesh.Usable(q, areaMask, blocked))
                    continue;
                var a = mesh.Edge(p, k, out var b);
                var crossing = (a + b) * 0.5f;
                // The way across p, from where the path entered it, costs what p's area costs.
                float cost = MathF.Max(areaCosts[mesh.Area[p]], 0f);
                float g = _g[p] + Vector3.Distance(_entry[p], crossing) * cost;
                if (_seen[q] == _stamp && g >= _g[q])
                    continue;
                Visit(q, p, g, crossing);
                _open.Push(q, g + Heuristic(crossing, goal));
            }
        }
        var end = reached ? goal : mesh.ClosestPoint(best, goal);
        int count = Route(best);
        Funnel(mesh, count, start, end, corners);
        return reached;
    }

    static float Heuristic(Vector3 from, Vector3 goal) => Vector3.Distance(from, goal);

    void Visit(int p, int parent, float g, Vector3 entry)
    {
        _seen[p] = _stamp;
        _parent[p] = parent;
        _g[p] = g;
        _entry[p] = entry;
    }

    /// <summary>The polygons from the start to <paramref name="last"/>, in order, into the route buffer.</summary>
    int Route(int last)
    {
        int count = 0;
        for (int p = last; p >= 0; p = _parent[p])
            count++;
        if (_route.Length < count)
            Array.Resize(ref _route, Math.Max(count, _route.Length * 2));
        int i = count;
        for (int p = last; p >= 0; p = _parent[p])
            _route[--i] = p;
        return count;
    }

    /// <summary>The simple funnel: keeps the narrowing wedge of the crossed edges seen from the last corner; when a
    /// side crosses over the other, that corner is where the path turns.</summary>
    void Funnel(NavPolyMesh mesh, int count, Vector3 start, Vector3 end, List<Vector3> corners)
    {
        int portals = count + 1;
        if (_left.Length < portals)
        {
            Array.Resize(ref _left, Math.Max(portals, _left.Length * 2));
            Array.Resize(ref _right, _left.Length);
        }
        _left[0] = _right[0] = start;
        for (int i = 0; i + 1 < count; i++)
        {
            int p = _route[i], q = _route[i + 1];
            int first = mesh.Start[p];
            for (int k = 0; k < mesh.Count[p]; k++)
            {
                if (mesh.Neighbour[first + k] != q)
                    continue;
                // Anticlockwise polygons: leaving across edge a-b, b is on the left and a on the right.
                var a = mesh.Edge(p, k, out var b);
                _left[i + 1] = b;
                _right[i + 1] = a;
                break;
            }
        }
        _left[count] = _right[count] = end;

        corners.Add(start);
        Vector3 apex = start, left = start, right = start;
        int apexIndex = 0, leftIndex = 0, rightIndex = 0;
        for (int i = 1; i < portals; i++)
        {
            var l = _left[i];
            var r = _right[i];
            if (NavGeometry.Cross(right - apex, r - apex) >= 0f)
            {
                if (NearlySame(apex, right) || NavGeometry.Cross(left - apex, r - apex) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    apex = left;
                    apexIndex = leftIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
            if (NavGeometry.Cross(left - apex, l - apex) <= 0f)
            {
                if (NearlySame(apex, left) || NavGeometry.Cross(right - apex, l - apex) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    apex = right;
                    apexIndex = rightIndex;
                    AddCorner(corners, apex);
                    left = right = apex;
                    leftIndex = rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }
        AddCorner(corners, end);
        if (corners.Count == 1)
            corners.Add(end);
    }

    static bool NearlySame(Vector3 a, Vector3 b) => NavGeometry.DistanceSqXZ(a, b) < 1e-10f;

    static void AddCorner(List<Vector3> corners, Vector3 p)
    {
        if (corners.Count == 0 || Vector3.DistanceSquared(corners[^1], p) > 1e-10f)
            corners.Add(p);
    }

    /// <summary>A min-heap of polygons by estimated total cost; stale entries are skipped when popped.</summary>
    sealed class BinaryHeap
    {
        int[] _items = new int[64];
        float[] _keys = new float[64];

        public int Count { get; private set; }

        public void Clear() => Count = 0;

        public void Push(int item, float key)
        {
            if (Count == _items.Length)
            {
                Array.Resize(ref _items, Count * 2);
                Array.Resize(ref _keys, Count * 2);
            }
            int i = Count++;
            while (i > 0)
            {
                int parent = (i - 1) / 2;
                if (_keys[parent] <= key)
                    break;
                _items[i] = _items[parent];
                _keys[i] = _keys[parent];
                i = parent;
            }
            _items[i] = item;
            _keys[i] = key;
        }

        public int Pop()
        {
            int top = _items[0];
            int lastItem = _items[--Count];
            float lastKey = _keys[Count];
            int i = 0;
            while (true)
            {
                int child = 2 * i + 1;
                if (child >= Count)
                    break;
                if (child + 1 < Count && _keys[child + 1] < _keys[child])
                    child++;
                if (_keys[child] >= lastKey)
                    break;
                _items[i] = _items[child];
                _keys[i] = _keys[child];
                i = child;
            }
            if (Count > 0)
            {
                _items[i] = lastItem;
                _keys[i] = lastKey;
            }
            return top;
        }
    }
}
