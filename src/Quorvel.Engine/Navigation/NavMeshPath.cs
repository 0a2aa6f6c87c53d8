using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A path over the navigation mesh: its corners from start to end, and whether it reaches the destination.</summary>
public sealed class NavMeshPath
{
    // Room for the corners of most paths from the start, so an agent's first walks do not grow the list.
    internal readonly List<Vector3> Corners = new(16);

    public NavMeshPathStatus status { get; internal set; } = NavMeshPathStatus.PathInvalid;

    /// <summary>A copy of the corners.</summary>
    public Vector3[] corners => Corners.ToArray();

    /// <summary>Copies as many corners as fit into <paramref name="results"/>; returns how many.</summary>
    public int GetCornersNonAlloc(Vector3[] results)
    {
        if (results is null)
            return 0;
        int n = Math.Min(results.Length, Corners.Count);
        Corners.CopyTo(0, results, 0, n);
        return n;
    }

    public void ClearCorners()
    {
        Corners.Clear();
        status = NavMeshPathStatus.PathInvalid;
    }

    internal void CopyFrom(NavMeshPath other)
    {
        Corners.Clear();
        Corners.AddRange(other.Corners);
        status = other.status;
    }
}
