using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Plane geometry of the navigation mesh, seen from above: x to the right, z up the page; y is height.</summary>
internal static class NavGeometry
{
    /// <summary>Positive when <paramref name="v"/> turns anticlockwise (left) from <paramref name="u"/>.</summary>
    public static float Cross(Vector3 u, Vector3 v) => u.X * v.Z - u.Z * v.X;

    public static float DistanceSqXZ(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X, dz = a.Z - b.Z;
        return dx * dx + dz * dz;
    }

    public static float DistanceXZ(Vector3 a, Vector3 b) => MathF.Sqrt(DistanceSqXZ(a, b));

    /// <summary>The point of segment a-b nearest to p, measured across the plane, and its parameter.</summary>
    public static Vector3 ClosestOnSegmentXZ(Vector3 a, Vector3 b, Vector3 p, out float t)
    {
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float len2 = dx * dx + dz * dz;
        t = len2 > 1e-12f ? Math.Clamp(((p.X - a.X) * dx + (p.Z - a.Z) * dz) / len2, 0f, 1f) : 0f;
        return a + (b - a) * t;
    }

    /// <summary>Whether two segments cross in the plane; <paramref name="t"/> is the parameter along a-b.</summary>
    public static bool SegmentsCrossXZ(Vector3 a, Vector3 b, Vector3 c, Vector3 d, out float t)
    {
        var r = b - a;
        var s = d - c;
        float denom = Cross(r, s);
        t = 0f;
        if (MathF.Abs(denom) < 1e-12f)
            return false;
        var ac = c - a;
        t = Cross(ac, s) / denom;
        float u = Cross(ac, r) / denom;
        return t >= 0f && t <= 1f && u >= 0f && u <= 1f;
    }
}
