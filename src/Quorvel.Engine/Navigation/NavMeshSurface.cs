using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A scene's walkable polygons, saved with the scene in the surface object's local space: corner positions,
/// each polygon's corner count and corner indices (anticlockwise or clockwise seen from above; convex), and an
/// area per polygon. A surface saved without polygons bakes them, when first needed, from the colliders on
/// <see cref="walkableLayers"/>, leaving out what lies under colliders on <see cref="obstacleLayers"/> and a margin of
/// <see cref="agentRadius"/> around it. Every enabled surface joins one navigation mesh.
/// </summary>
public sealed class NavMeshSurface : Behaviour
{
    [Serialized] Vector3[] _vertices = [];
    [Serialized] int[] _polygonSizes = [];
    [Serialized] int[] _indices = [];
    [Serialized] int[] _areas = [];
    [Serialized] LayerMask _walkableLayers = 1;
    [Serialized] LayerMask _obstacleLayers = 1 << 10;
    [Serialized] float _agentRadius = 0.3f;
    [Serialized] float _cellSize = 0.25f;
    [Serialized] int _defaultArea;
    [Serialized] bool _bakeWhenEmpty = true;

    public LayerMask walkableLayers { get => _walkableLayers; set { _walkableLayers = value; Changed(); } }

    public LayerMask obstacleLayers { get => _obstacleLayers; set { _obstacleLayers = value; Changed(); } }

    public float agentRadius { get => _agentRadius; set { _agentRadius = value; Changed(); } }

    public float cellSize { get => _cellSize; set { _cellSize = value; Changed(); } }

    /// <summary>The area given to baked polygons.</summary>
    public int defaultArea { get => _defaultArea; set { _defaultArea = Math.Clamp(value, 0, NavMeshWorld.AreaCount - 1); Changed(); } }

    public bool bakeWhenEmpty { get => _bakeWhenEmpty; set { _bakeWhenEmpty = value; Changed(); } }

    public int polygonCount => _polygonSizes.Length;

    /// <summary>Copies of the saved polygons: corner positions (local), corners per polygon, corner indices, areas.</summary>
    public Vector3[] vertices => (Vector3[])_vertices.Clone();

    public int[] polygonSizes => (int[])_polygonSizes.Clone();

    public int[] polygonIndices => (int[])_indices.Clone();

    public int[] polygonAreas => (int[])_areas.Clone();

    /// <summary>Replaces the saved polygons (positions in this object's local space); <paramref name="areas"/> may be null (all area 0).</summary>
    public void SetPolygons(Vector3[] vertices, int[][] polygons, int[]? areas = null)
    {
        _vertices = vertices ?? [];
        _polygonSizes = polygons?.Select(p => p?.Length ?? 0).ToArray() ?? [];
        _indices = polygons?.SelectMany(p => p ?? []).ToArray() ?? [];
        _areas = areas ?? [];
        Changed();
    }

    /// <summary>Bakes polygons from the scene's colliders now and keeps them as this surface's saved polygons.</summary>
    public bool Bake()
    {
        var vertices = new List<Vector3>();
        var polygons = new List<int[]>();
        var areas = new List<byte>();
        var settings = new NavMeshBaker.Settings(_walkableLayers, _obstacleLayers, _agentRadius, _cellSize, (byte)Math.Clamp(_defaultArea, 0, 31));
        if (!NavMeshBaker.Bake(settings, $"'{name}'", vertices, polygons, areas))
            return false;
        var toLocal = transform.worldToLocalMatrix;
        SetPolygons(vertices.Select(v => Vector3.Transform(v, toLocal)).ToArray(), polygons.ToArray(), areas.Select(a => (int)a).ToArray());
        return true;
    }

    public void ClearPolygons() => SetPolygons([], []);

    void Changed()
    {
        if (Live)
            NavMeshWorld.Current.SurfacesChanged();
    }

    /// <summary>Adds this surface's polygons, in world space, to the joined mesh.</summary>
    internal void AppendWorldPolygons(List<Vector3> vertices, List<int[]> polygons, List<byte> areas)
    {
        if (_polygonSizes.Length == 0 && _bakeWhenEmpty && _walkableLayers != 0)
        {
            // Baking sets the saved polygons; that change is already part of this rebuild.
            bool baked = Bake();
            NavMeshWorld.Current.MeshRebuildSettled();
            if (!baked)
                return;
        }
        int total = 0;
        foreach (int n in _polygonSizes)
            total += Math.Max(n, 0);
        if (total != _indices.Length)
        {
            Log.Error("NavMeshSurface '{0}': the polygon sizes add up to {1} corners but {2} indices are saved; its polygons are left out.",
                name, total, _indices.Length);
            return;
        }
        int first = vertices.Count;
        var toWorld = transform.localToWorldMatrix;
        foreach (var v in _vertices)
            vertices.Add(Vector3.Transform(v, toWorld));
        int at = 0;
        for (int p = 0; p < _polygonSizes.Length; p++)
        {
            int n = Math.Max(_polygonSizes[p], 0);
            var poly = new int[n];
            for (int k = 0; k < n; k++)
            {
                int i = _indices[at + k];
                poly[k] = (uint)i < (uint)_vertices.Length ? first + i : -1;
            }
            at += n;
            polygons.Add(poly);
            int area = p < _areas.Length ? _areas[p] : 0;
            areas.Add((byte)((uint)area < NavMeshWorld.AreaCount ? area : 0));
        }
    }

    protected internal override void OnEnable() => NavMeshWorld.Current.Add(this);

    protected internal override void OnDisable() => NavMeshWorld.Current.Remove(this);
}
