using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Queries on the world's navigation mesh (the enabled <see cref="NavMeshSurface"/>s joined) and its areas. Areas
/// are 0 to 31 ("Walkable" 0, "Not Walkable" 1, "Jump" 2); a mask is a set of area bits, and a blocked area is left
/// out of every query and path until it is opened again.
/// </summary>
public static class NavMesh
{
    public const int AllAreas = -1;

    /// <summary>How far from the mesh a path's start may be.</summary>
    const float StartReach = 2f;

    static NavMeshWorld World => NavMeshWorld.Current;

    /// <summary>The point of the mesh nearest to <paramref name="sourcePosition"/> within <paramref name="maxDistance"/>.</summary>
    public static bool SamplePosition(Vector3 sourcePosition, out NavMeshHit hit, float maxDistance, int areaMask)
    {
        hit = default;
        var mesh = World.Mesh;
        if (mesh is null || !(maxDistance >= 0f) || !Finite(sourcePosition))
            return false;
        int p = mesh.FindNearest(sourcePosition, maxDistance, areaMask, World.BlockedAreas, out var nearest);
        if (p < 0)
            return false;
        hit = new NavMeshHit
        {
            position = nearest,
            normal = Vector3.UnitY,
            distance = Vector3.Distance(nearest, sourcePosition),
            mask = 1 << mesh.Area[p],
            hit = true,
        };
        return true;
    }

    /// <summary>Plans a path from a point on (or near) the mesh towards the target. True when a path was found,
    /// complete or partial (<see cref="NavMeshPath.status"/> says which).</summary>
    public static bool CalculatePath(Vector3 sourcePosition, Vector3 targetPosition, int areaMask, NavMeshPath path)
    {
        if (path is null)
        {
            Log.Error("NavMesh.CalculatePath: the path is null.");
            return false;
        }
        var mesh = World.Mesh;
        int start = mesh is null || !Finite(sourcePosition) ? -1 : mesh.FindNearest(sourcePosition, StartReach, areaMask, World.BlockedAreas, out sourcePosition);
        return Plan(mesh, start, sourcePosition, targetPosition, areaMask, path);
    }

    /// <summary>The path from a point already placed on polygon <paramref name="startPoly"/>.</summary>
    internal static bool Plan(NavPolyMesh? mesh, int startPoly, Vector3 start, Vector3 target, int areaMask, NavMeshPath path)
    {
        path.ClearCorners();
        if (mesh is null || startPoly < 0 || !Finite(target))
            return false;
        var world = World;
        int goal = mesh.FindNearest(target, float.PositiveInfinity, areaMask, world.BlockedAreas, out var onMesh);
        if (goal < 0)
            return false;
        bool reached = world.Finder.Find(mesh, startPoly, start, goal, onMesh, areaMask, world.BlockedAreas, world.AreaCosts, path.Corners);
        // A target off the mesh is reached only as near as the mesh comes to it.
        bool offMesh = NavGeometry.DistanceSqXZ(onMesh, target) > 0.01f || MathF.Abs(onMesh.Y - target.Y) > 2f;
        path.status = reached && !offMesh ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static void SetAreaCost(int areaIndex, float cost) => World.SetAreaCost(areaIndex, cost);

    public static float GetAreaCost(int areaIndex) => World.GetAreaCost(areaIndex);

    /// <summary>The area of that name, or -1.</summary>
    public static int GetAreaFromName(string areaName) => World.AreaFromName(areaName);

    public static void SetAreaName(int areaIndex, string areaName) => World.NameArea(areaIndex, areaName);

    /// <summary>Closes an area to every path and query (agents re-plan around it), or opens it again.</summary>
    public static void SetAreaBlocked(int areaIndex, bool blocked) => World.SetAreaBlocked(areaIndex, blocked);

    public static bool IsAreaBlocked(int areaIndex) => (uint)areaIndex < 32 && (World.BlockedAreas & (1u << areaIndex)) != 0;

    /// <summary>How many polygons the joined mesh has (baking the surfaces that need it).</summary>
    public static int polygonCount => World.Mesh?.PolygonCount ?? 0;
}
