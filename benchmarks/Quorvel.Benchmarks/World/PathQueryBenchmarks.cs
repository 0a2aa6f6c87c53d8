/*
 * Compares navigation mesh path queries with a plain grid A* on identical start and goal pairs.
 * Setup bakes the map, then samples it into a GridSearch, so both sides search the same walkable
 * ground. Grid and Polygons each walk the pairs and return how many succeeded, which also keeps
 * the work from being optimised away.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quorvel.Engine;

namespace Quorvel.Benchmarks.World;

/// <summary>
/// Path queries across a 100 x 100 m map with obstacles: A* over the baked polygons with funnel smoothing, beside
/// A* over the same map as a grid of 0.5 m cells (eight neighbours, no smoothing). Times are per query.
/// </summary>
[MemoryDiagnoser]
public class PathQueryBenchmarks
{
    /// <summary>
    /// Query i uses points 2i and 2i + 1, so 1,000 queries need 2,000 of the map's points. It is
    /// also the divisor for per-query times.
    /// </summary>
    const int Queries = 1_000;

    EngineHost _host = null!;
    Vector3[] _points = null!;
    readonly NavMeshPath _path = new();
    GridSearch _grid = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = EngineHost.CreateHeadless();
        _points = NavigationMap.Build(3);
        _grid = new GridSearch(0.5f, NavigationMap.Size);
        int complete = 0;
        for (int i = 0; i < Queries; i++)
        {
            // A true result alone is not enough here: the status check leaves out paths that are
            // not complete.
            if (NavMesh.CalculatePath(_points[2 * i], _points[2 * i + 1], NavMesh.AllAreas, _path) && _path.status == NavMeshPathStatus.PathComplete)
                complete++;
        }
        Console.WriteLine($"// complete paths: {complete} of {Queries}; grid paths found: {Grid()}");
    }

    [Benchmark(Baseline = true, OperationsPerInvoke = Queries, Description = "anchor: A* over a 0.5 m grid of the map, per query")]
    public int Grid()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (_grid.Find(_points[2 * i], _points[2 * i + 1]))
                found++;
        }
        return found;
    }

    [Benchmark(OperationsPerInvoke = Queries, Description = "navigation: NavMesh.CalculatePath (A* over polygons + funnel), per query")]
    public int Polygons()
    {
        int found = 0;
        for (int i = 0; i < Queries; i++)
        {
            if (NavMesh.CalculatePath(_points[2 * i], _points[2 * i + 1], NavMesh.AllAreas, _path))
                found++;
        }
        return found;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Grid A* with an octile heuristic; a cell is walkable when the navigation mesh is under its centre.</summary>
    sealed class GridSearch
    {
        readonly float _cell, _origin;
        readonly int _n;
        readonly bool[] _walkable;
        readonly float[] _g;
        /// <summary>
        /// A cell's _g value counts only while its stamp equals _search, which spares clearing the
        /// arrays before each query.
        /// </summary>
        readonly int[] _stamp;
        readonly PriorityQueue<int, float> _open = new();
        int _search;

        /// <summary>
        /// The navigation mesh must already be baked, because walkability is sampled once here and
        /// never refreshed. A size of 100 with 0.5 cells gives 200 × 200 = 40,000 cells.
        /// </summary>
        public GridSearch(float cell, float size)
        {
            _cell = cell;
            _origin = -size / 2f;
            _n = (int)(size / cell);
            _walkable = new bool[_n * _n];
            _g = new float[_n * _n];
            _stamp = new int[_n * _n];
            for (int z = 0; z < _n; z++)
                for (int x = 0; x < _n; x++)
                    _walkable[z * _n + x] = NavMesh.SamplePosition(Centre(x, z), out _, 0.01f, NavMesh.AllAreas);
        }

        Vector3 Centre(int x, int z) => new(_origin + (x + 0.5f) * _cell, 0, _origin + (z + 0.5f) * _cell);

        /// <summary>
        /// Row-major index, with positions off the map clamped to the border cells. On the 200-cell
        /// grid the map's centre falls in column 100, row 100, giving 20,100.
        /// </summary>
        int CellOf(Vector3 p) => Math.Clamp((int)((p.Z - _origin) / _cell), 0, _n - 1) * _n + Math.Clamp((int)((p.X - _origin) / _cell), 0, _n - 1);

        /// <summary>
        /// Cost in cells, not metres, over open ground: diagonal steps cover the shorter axis and
        /// straight ones the rest. For dx = 3 and dz = 1 it is 3.414, the same scale as the step
        /// costs in Find.
        /// </summary>
        float H(int a, int b)
        {
            int dx = Math.Abs(a % _n - b % _n), dz = Math.Abs(a / _n - b / _n);
            return Math.Max(dx, dz) + 0.41421356f * Math.Min(dx, dz);
        }

        public bool Find(Vector3 from, Vector3 to)
        {
            int start = CellOf(from), goal = CellOf(to);
            // Raising the number makes all earlier stamps stale. It is at least 1 from the first
            // search on, so zero-filled stamps never match.
            _search++;
            _open.Clear();
            _g[start] = 0f;
            _stamp[start] = _search;
            _open.Enqueue(start, H(start, goal));
            while (_open.TryDequeue(out int c, out float f))
            {
                if (c == goal)
                    return true;
                // The queue cannot lower a priority, so a cell may be queued several times.
                // Subtracting H recovers the cost it was queued with; if a cheaper one has been
                // stored since, the entry is dropped. The tolerance absorbs float rounding.
                if (f - H(c, goal) > _g[c] + 1e-4f)
                    continue;
                int cx = c % _n, cz = c / _n;
                for (int dz = -1; dz <= 1; dz++)
                {
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int x = cx + dx, z = cz + dz;
                        if ((dx == 0 && dz == 0) || x < 0 || z < 0 || x >= _n || z >= _n)
                            continue;
                        int q = z * _n + x;
                        if (!_walkable[q])
                            continue;
                        float g = _g[c] + (dx != 0 && dz != 0 ? 1.41421356f : 1f);
                        // Skip only if this search has already reached the cell at no greater
                        // cost; an older search's _g is ignored.
                        if (_stamp[q] == _search && g >= _g[q])
                            continue;
                        _stamp[q] = _search;
                        _g[q] = g;
                        _open.Enqueue(q, g + H(q, goal));
                    }
                }
            }
            // The queue ran dry, so the goal cannot be reached. A blocked goal cell ends here too,
            // unless it is also the start, which is not tested for walkability.
            return false;
        }
    }
}
