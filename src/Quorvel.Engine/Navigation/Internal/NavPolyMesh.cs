/*
 * Holds a polygon mesh in flat arrays and answers which polygon is near a point and where on it.
 * Build welds the vertices, drops unusable polygons and turns the rest one way round, then hands
 * them to the private constructor, which links neighbours, measures each polygon and sorts them
 * into a grid. FindNearest searches that grid outwards from the point, and TestCell filters each
 * cell's polygons with Usable and measures them with ClosestPoint. No method here changes the
 * arrays after construction, so a changed mesh means a new Build.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The walkable polygons of a scene, ready for queries: convex polygons turned anticlockwise seen from above,
/// their neighbours across shared edges (vertices closer than a millimetre count as one), their areas, and a grid
/// over the plane that finds the polygons near a point.
/// </summary>
internal sealed class NavPolyMesh
{
    public readonly Vector3[] Vertices;
    /// <summary>Polygon p has the vertices <c>Indices[Start[p] .. Start[p] + Count[p]]</c>; edge k runs from vertex k to k + 1.</summary>
    public readonly int[] Start, Count, Indices;
    /// <summary>The polygon across each edge (same numbering as <see cref="Indices"/>), or -1 at the mesh's border.</summary>
    public readonly int[] Neighbour;
    public readonly byte[] Area;
    public readonly Vector3[] Centre;
    /// <summary>
    /// X, Y and Z hold the unit normal, which points up, and W its dot product with any point of
    /// the plane.
    /// </summary>
    readonly Vector4[] _plane;
    readonly Vector4[] _boxes; // min x, min z, max x, max z

    readonly float _cell;
    readonly float _originX, _originZ;
    readonly int _cellsX, _cellsZ;
    /// <summary>
    /// Cell c lists its polygons in _cellItems from _cellStart[c] up to, but not including,
    /// _cellStart[c + 1]. A polygon is listed in each cell its bounding rectangle touches.
    /// </summary>
    readonly int[] _cellStart, _cellItems;

    public int PolygonCount => Start.Length;

    NavPolyMesh(Vector3[] vertices, List<int[]> polygons, List<byte> areas)
    {
        Vertices = vertices;
        int n = polygons.Count;
        Start = new int[n];
        Count = new int[n];
        Area = areas.ToArray();
        Centre = new Vector3[n];
        _plane = new Vector4[n];
        _boxes = new Vector4[n];
        Indices = new int[polygons.Sum(p => p.Length)];
        int at = 0;
        for (int p = 0; p < n; p++)
        {
            Start[p] = at;
            Count[p] = polygons[p].Length;
            polygons[p].CopyTo(Indices, at);
            at += polygons[p].Length;
        }
        Neighbour = new int[Indices.Length];
        // Needs Start, Count and Indices complete, as it finds a polygon from an edge number.
        LinkNeighbours();
        var all = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
        float sizes = 0f;
        for (int p = 0; p < n; p++)
        {
            var box = new Vector4(float.MaxValue, float.MaxValue, float.MinValue, float.MinValue);
            var sum = Vector3.Zero;
            for (int k = 0; k < Count[p]; k++)
            {
                var v = Vertices[Indices[Start[p] + k]];
                sum += v;
                box = new Vector4(MathF.Min(box.X, v.X), MathF.Min(box.Y, v.Z), MathF.Max(box.Z, v.X), MathF.Max(box.W, v.Z));
            }
            Centre[p] = sum / Count[p];
            _boxes[p] = box;
            // Centre and the vertex order must be set by now: PlaneOf falls back on the centre's
            // height.
            _plane[p] = PlaneOf(p);
            all = new Vector4(MathF.Min(all.X, box.X), MathF.Min(all.Y, box.Y), MathF.Max(all.Z, box.Z), MathF.Max(all.W, box.W));
            sizes += MathF.Max(box.Z - box.X, box.W - box.Y);
        }
        // Cells about the size of an average polygon, at most a few hundred a side.
        _cell = n > 0 ? MathF.Max(sizes / n, MathF.Max(all.Z - all.X, all.W - all.Y) / 256f) : 1f;
        _cell = MathF.Max(_cell, 1e-3f);
        _originX = n > 0 ? all.X : 0f;
        _originZ = n > 0 ? all.Y : 0f;
        // The extra cell takes a far edge that falls right on a cell boundary: a width of 10 with
        // cells of 2.5 has its edge at index 4, the fifth cell. An empty mesh gets a single cell.
        _cellsX = n > 0 ? Math.Max(1, (int)MathF.Ceiling((all.Z - all.X) / _cell) + 1) : 1;
        _cellsZ = n > 0 ? Math.Max(1, (int)MathF.Ceiling((all.W - all.Y) / _cell) + 1) : 1;
        (_cellStart, _cellItems) = BuildGrid();
    }

    /// <summary>Builds the mesh from polygon lists; bad polygons (out-of-range indices, fewer than three corners,
    /// no area seen from above) are logged and left out.</summary>
    public static NavPolyMesh Build(IReadOnlyList<Vector3> vertices, IReadOnlyList<int[]> polygons, IReadOnlyList<byte> areas, string source)
    {
        // Weld: equal positions (to a millimetre) become one vertex, so separately saved pieces join.
        var welded = new List<Vector3>();
        var byPosition = new Dictionary<(long, long, long), int>();
        var remap = new int[vertices.Count];
        for (int i = 0; i < vertices.Count; i++)
        {
            var v = vertices[i];
            // Positions weld when they round to the same millimetre step, whatever their exact
            // distance: 1.0002 and 1.0004 both give 1000 and become one, while 1.0004 and 1.0006
            // give 1000 and 1001 and stay apart. The first position seen is the one kept.
            var key = ((long)MathF.Round(v.X * 1000f), (long)MathF.Round(v.Y * 1000f), (long)MathF.Round(v.Z * 1000f));
            if (!byPosition.TryGetValue(key, out int index))
            {
                index = welded.Count;
                welded.Add(v);
                byPosition[key] = index;
            }
            remap[i] = index;
        }
        var kept = new List<int[]>();
        var keptAreas = new List<byte>();
        int skipped = 0;
        for (int p = 0; p < polygons.Count; p++)
        {
            var poly = polygons[p];
            // The cast to uint makes a negative index fail the range test as well, and that test
            // must come first because Finite reads the vertex.
            if (poly.Length < 3 || poly.Any(i => (uint)i >= (uint)vertices.Count || !Finite(vertices[i])))
            {
                skipped++;
                continue;
            }
            var mapped = new List<int>(poly.Length);
            foreach (int i in poly)
            {
                // Welding can make neighbouring corners equal. Repeats are dropped here, and a
                // last corner equal to the first just below, so no edge has zero length.
                int m = remap[i];
                if (mapped.Count == 0 || mapped[^1] != m)
                    mapped.Add(m);
            }
            if (mapped.Count > 1 && mapped[0] == mapped[^1])
                mapped.RemoveAt(mapped.Count - 1);
            float area = SignedArea(welded, mapped);
            if (mapped.Count < 3 || MathF.Abs(area) < 1e-8f)
            {
                skipped++;
                continue;
            }
            // One winding for all is what lets LinkNeighbours pair edges by opposite direction and
            // ContainsXZ treat the left of each edge as inside.
            if (area < 0f)
                mapped.Reverse();
            kept.Add(mapped.ToArray());
            keptAreas.Add(p < areas.Count ? areas[p] : (byte)0);
        }
        if (skipped > 0)
            Log.Warning("Navigation mesh {0}: {1} of {2} polygons left out (fewer than three corners, an index out of range, a corner that is not a number, or no area from above).",
                source, skipped, polygons.Count);
        return new NavPolyMesh(welded.ToArray(), kept, keptAreas);
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Shoelace sum over x and z, positive for anticlockwise: the corners (0,0), (1,0), (1,1),
    /// (0,1) give 1, and the reverse order gives -1.
    /// </summary>
    static float SignedArea(List<Vector3> v, List<int> poly)
    {
        float a = 0f;
        for (int i = 0; i < poly.Count; i++)
        {
            var p = v[poly[i]];
            var q = v[poly[(i + 1) % poly.Count]];
            a += p.X * q.Z - q.X * p.Z;
        }
        return a * 0.5f;
    }

    void LinkNeighbours()
    {
        var edges = new Dictionary<(int, int), int>();
        Array.Fill(Neighbour, -1);
        for (int p = 0; p < PolygonCount; p++)
        {
            for (int k = 0; k < Count[p]; k++)
            {
                int e = Start[p] + k;
                int a = Indices[e], b = Indices[Start[p] + (k + 1) % Count[p]];
                // Two neighbours run their shared edge in opposite directions. If polygon 0 goes
                // from vertex 4 to 7, its edge waits under (4, 7); polygon 1 goes from 7 to 4,
                // finds it there, and both sides are linked. Removing the entry means a third
                // polygon on that edge cannot join the finished pair.
                if (edges.Remove((b, a), out int other))
                {
                    Neighbour[e] = PolygonOfEdge(other);
                    Neighbour[other] = p;
                }
                else
                    edges[(a, b)] = e;
            }
        }
    }

    int PolygonOfEdge(int edge)
    {
        int lo = 0, hi = PolygonCount - 1;
        while (lo < hi)
        {
            // Finds the last polygon whose start is not past the edge: with starts 0, 4, 7, edge 5
            // belongs to polygon 1. Rounding the middle up matters, since with two candidates left
            // a middle equal to lo would loop forever.
            int mid = (lo + hi + 1) / 2;
            if (Start[mid] <= edge)
                lo = mid;
            else
                hi = mid - 1;
        }
        return lo;
    }

    Vector4 PlaneOf(int p)
    {
        var a = Vertices[Indices[Start[p]]];
        var normal = Vector3.Zero;
        // Adds up the triangles fanned out from the first corner, so larger ones weigh more and a
        // slightly bent polygon gets an averaged plane. The order of the cross product makes the
        // normal point up for anticlockwise corners.
        for (int k = 1; k + 1 < Count[p]; k++)
            normal += Vector3.Cross(Vertices[Indices[Start[p] + k + 1]] - a, Vertices[Indices[Start[p] + k]] - a);
        // Too little area from above for a reliable slope: a level plane is used, which also keeps
        // HeightAt from dividing by zero.
        if (normal.Y < 1e-6f)
            return new Vector4(0f, 1f, 0f, Centre[p].Y);
        normal = Vector3.Normalize(normal);
        return new Vector4(normal, Vector3.Dot(normal, a));
    }

    /// <summary>The height of polygon <paramref name="p"/>'s plane above a point of the plane.</summary>
    public float HeightAt(int p, float x, float z)
    {
        // Solves the plane equation for y. The plane has no border, so a point outside the polygon
        // gets the height of its extension.
        var pl = _plane[p];
        return (pl.W - pl.X * x - pl.Z * z) / pl.Y;
    }

    public Vector3 Edge(int p, int k, out Vector3 to)
    {
        to = Vertices[Indices[Start[p] + (k + 1) % Count[p]]];
        return Vertices[Indices[Start[p] + k]];
    }

    /// <summary>Squared distance across the plane from a point to polygon <paramref name="p"/>'s bounding rectangle (a lower bound).</summary>
    public float BoxDistanceSqXZ(int p, Vector3 point)
    {
        var box = _boxes[p];
        float dx = MathF.Max(MathF.Max(box.X - point.X, point.X - box.Z), 0f);
        float dz = MathF.Max(MathF.Max(box.Y - point.Z, point.Z - box.W), 0f);
        return dx * dx + dz * dz;
    }

    /// <summary>
    /// Ignores height and relies on the polygon being convex: the point must not lie to the right
    /// of any edge. The small tolerances let points on a shared edge count as inside both polygons.
    /// </summary>
    public bool ContainsXZ(int p, Vector3 point)
    {
        var box = _boxes[p];
        if (point.X < box.X - 1e-4f || point.X > box.Z + 1e-4f || point.Z < box.Y - 1e-4f || point.Z > box.W + 1e-4f)
            return false;
        for (int k = 0; k < Count[p]; k++)
        {
            var a = Edge(p, k, out var b);
            if (NavGeometry.Cross(b - a, point - a) < -1e-5f)
                return false;
        }
        return true;
    }

    /// <summary>The point of polygon <paramref name="p"/> nearest to <paramref name="point"/> across the plane, on its surface.</summary>
    public Vector3 ClosestPoint(int p, Vector3 point)
    {
        Vector3 flat;
        if (ContainsXZ(p, point))
            flat = point;
        else
        {
            flat = point;
            float best = float.MaxValue;
            for (int k = 0; k < Count[p]; k++)
            {
                var a = Edge(p, k, out var b);
                var c = NavGeometry.ClosestOnSegmentXZ(a, b, point, out _);
                float d = NavGeometry.DistanceSqXZ(c, point);
                if (d < best)
                {
                    best = d;
                    flat = c;
                }
            }
        }
        // The height comes from the plane in both cases, so the input's own height never shows in
        // the result.
        return new Vector3(flat.X, HeightAt(p, flat.X, flat.Z), flat.Z);
    }

    // ---- finding polygons ----

    (int[], int[]) BuildGrid()
    {
        var counts = new int[_cellsX * _cellsZ + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            var items = pass == 1 ? new int[counts[^1]] : null;
            // The first pass counts into the slot after each cell, and the running sum turns
            // counts into starts: 2, 0 and 3 items give 0, 2, 2, 5. The second pass advances a
            // clone while filling, so the starts themselves survive.
            var fill = pass == 1 ? (int[])counts.Clone() : null;
            for (int p = 0; p < PolygonCount; p++)
            {
                var (x0, z0, x1, z1) = CellsOf(_boxes[p]);
                for (int z = z0; z <= z1; z++)
                {
                    for (int x = x0; x <= x1; x++)
                    {
                        int cell = z * _cellsX + x;
                        if (items is null)
                            counts[cell + 1]++;
                        else
                            items[fill![cell]++] = p;
                    }
                }
            }
            if (items is null)
            {
                for (int i = 1; i < counts.Length; i++)
                    counts[i] += counts[i - 1];
            }
            else
                return (counts, items);
        }
        throw new InvalidOperationException();
    }

    (int, int, int, int) CellsOf(Vector4 box)
        => (CellX(box.X), CellZ(box.Y), CellX(box.Z), CellZ(box.W));

    /// <summary>
    /// Clamped, so a point beyond the grid begins its search at the nearest border cell.
    /// </summary>
    int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) / _cell), 0, _cellsX - 1);
    int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) / _cell), 0, _cellsZ - 1);

    /// <summary>The polygon nearest to a point (within <paramref name="maxDistance"/>, in space) whose area is in the mask,
    /// and the nearest point on it; -1 when none.</summary>
    public int FindNearest(Vector3 point, float maxDistance, int areaMask, uint blockedAreas, out Vector3 nearest)
    {
        nearest = point;
        if (PolygonCount == 0)
            return -1;
        int best = -1;
        // The limit itself is excluded: the first hit has to be closer than maxDistance, so a
        // limit of 0 finds nothing.
        float bestDist = maxDistance * maxDistance;
        int cx = CellX(point.X), cz = CellZ(point.Z);
        int maxRing = Math.Max(_cellsX, _cellsZ);
        for (int ring = 0; ring <= maxRing; ring++)
        {
            // Everything in this ring is at least (ring - 1) cells away across the plane.
            float reach = (ring - 1) * _cell;
            // The test waits for ring 2 because reach is negative at ring 0 and its square would
            // end the search at once. With cells of 2, ring 3 is skipped when the best hit is
            // closer than 4.
            if (ring > 1 && reach * reach > bestDist)
                break;
            for (int z = cz - ring; z <= cz + ring; z++)
            {
                if (z < 0 || z >= _cellsZ)
                    continue;
                bool edgeRow = z == cz - ring || z == cz + ring;
                // Visits only the outline of the ring: full rows at top and bottom, and just the
                // two end cells in between, which makes 16 cells for ring 2.
                for (int x = cx - ring; x <= cx + ring; x += edgeRow ? 1 : 2 * ring)
                {
                    if (x >= 0 && x < _cellsX)
                        TestCell(z * _cellsX + x, point, areaMask, blockedAreas, ref best, ref bestDist, ref nearest);
                    if (ring == 0)
                        break;
                }
            }
        }
        return best;
    }

    void TestCell(int cell, Vector3 point, int areaMask, uint blockedAreas, ref int best, ref float bestDist, ref Vector3 nearest)
    {
        for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            int p = _cellItems[i];
            if (!Usable(p, areaMask, blockedAreas))
                continue;
            var c = ClosestPoint(p, point);
            float d = Vector3.DistanceSquared(c, point);
            // On equal distances the lower polygon number wins, so the answer does not depend on
            // the order in which cells are visited. Meeting the same polygon again in another cell
            // changes nothing.
            if (d < bestDist || (d == bestDist && best >= 0 && p < best))
            {
                bestDist = d;
                best = p;
                nearest = c;
            }
        }
    }

    /// <summary>
    /// The area must be in the caller's mask and not blocked. Areas are bit numbers from 0 to 31,
    /// as a shift uses only the low five bits.
    /// </summary>
    public bool Usable(int p, int areaMask, uint blockedAreas)
        => (areaMask & (1 << Area[p])) != 0 && (blockedAreas & (1u << Area[p])) == 0;
}
