using System.Runtime.CompilerServices;
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// The navigation mesh of the running world (every enabled surface joined into one), the area settings, the
/// agents and one path finder. A new world starts with none. The mesh is rebuilt when a surface comes, goes or
/// changes; its <see cref="Version"/> (also bumped when an area is blocked or its cost changes) tells agents to re-plan.
/// </summary>
internal sealed class NavMeshWorld
{
    static NavMeshWorld? _current;
    static EngineWorld? _owner;
    static readonly ConditionalWeakTable<EngineWorld, NavMeshWorld> ByWorld = new();

    public const int AreaCount = 32;

    readonly List<NavMeshSurface> _surfaces = new();
    NavPolyMesh? _mesh;
    bool _meshDirty = true;
    readonly float[] _areaCosts = new float[AreaCount];
    readonly string[] _areaNames = new string[AreaCount];

    public NavMeshWorld()
    {
        Array.Fill(_areaCosts, 1f);
        Array.Fill(_areaNames, "");
        _areaNames[0] = "Walkable";
        _areaNames[1] = "Not Walkable";
        _areaNames[2] = "Jump";
        // Nothing walks on "Not Walkable".
        BlockedAreas = 1u << 1;
    }

    public static NavMeshWorld Current
    {
        get
        {
            var world = EngineWorld.Current;
            if (!ReferenceEquals(_owner, world) || _current is null)
            {
                // Kept per world, so a world made current again (several hosts in one process) finds its own.
                _current = ByWorld.GetValue(world, static _ => new NavMeshWorld());
                _owner = world;
            }
            return _current;
        }
    }

    public PathFinder Finder { get; } = new();

    public List<NavMeshAgent> Agents { get; } = new();

    public int Version { get; private set; }

    public uint BlockedAreas { get; private set; }

    public ReadOnlySpan<float> AreaCosts => _areaCosts;

    public void Add(NavMeshSurface surface)
    {
        if (!_surfaces.Contains(surface))
            _surfaces.Add(surface);
        SurfacesChanged();
    }

    public void Remove(NavMeshSurface surface)
    {
        if (_surfaces.Remove(surface))
            SurfacesChanged();
    }

    public void SurfacesChanged()
    {
        _meshDirty = true;
        Version++;
    }

    /// <summary>The joined mesh, rebuilt (and surfaces baked) on first use after a change; null when there are no polygons.</summary>
    public NavPolyMesh? Mesh
    {
        get
        {
            if (_meshDirty)
            {
                _meshDirty = false;
                _mesh = Join();
            }
            return _mesh;
        }
    }

    /// <summary>A surface that baked during a rebuild marked the mesh changed; the rebuild in progress already has it.</summary>
    public void MeshRebuildSettled() => _meshDirty = false;

    NavPolyMesh? Join()
    {
        var vertices = new List<Vector3>();
        var polygons = new List<int[]>();
        var areas = new List<byte>();
        foreach (var s in _surfaces.ToArray())
            s.AppendWorldPolygons(vertices, polygons, areas);
        if (polygons.Count == 0)
            return null;
        return NavPolyMesh.Build(vertices, polygons, areas, _surfaces.Count == 1 ? $"'{_surfaces[0].name}'" : $"of {_surfaces.Count} surfaces");
    }

    public void SetAreaBlocked(int area, bool blocked)
    {
        if (!ValidArea(area, "SetAreaBlocked"))
            return;
        uint before = BlockedAreas;
        BlockedAreas = blocked ? BlockedAreas | (1u << area) : BlockedAreas & ~(1u << area);
        if (before != BlockedAreas)
            Version++;
    }

    public void SetAreaCost(int area, float cost)
    {
        if (!ValidArea(area, "SetAreaCost"))
            return;
        if (!(cost >= 1f) || float.IsInfinity(cost))
        {
            Log.Error("NavMesh.SetAreaCost: the cost of area {0} must be a finite number of at least 1, not {1}.", area, cost);
            return;
        }
        _areaCosts[area] = cost;
        Version++;
    }

    public float GetAreaCost(int area) => (uint)area < AreaCount ? _areaCosts[area] : 0f;

    public int AreaFromName(string name) => string.IsNullOrEmpty(name) ? -1 : Array.IndexOf(_areaNames, name);

    public void NameArea(int area, string name)
    {
        if (ValidArea(area, "SetAreaName"))
            _areaNames[area] = name ?? "";
    }

    static bool ValidArea(int area, string what)
    {
        if ((uint)area < AreaCount)
            return true;
        Log.Error("NavMesh.{0}: areas are 0 to 31, not {1}.", what, area);
        return false;
    }
}
