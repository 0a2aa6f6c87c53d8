using System.Numerics;

namespace Quorvel.Engine;

/// <summary>A point found on the navigation mesh.</summary>
public struct NavMeshHit
{
    public Vector3 position { get; set; }
    public Vector3 normal { get; set; }
    /// <summary>How far the point is from the position asked about.</summary>
    public float distance { get; set; }
    /// <summary>The area bit of the polygon the point is on.</summary>
    public int mask { get; set; }
    public bool hit { get; set; }
}
