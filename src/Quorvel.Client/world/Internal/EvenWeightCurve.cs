using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>
/// The curve the belts and vehicle paths share: a start, control points and an end, where every control point
/// weighs N · t^k · (1 − t)^(N − k) with the same N (the Bézier curve for one or two control points).
/// </summary>
internal static class EvenWeightCurve
{
    public static Vector3 PointAt(Vector3 start, GameObject?[]? ctrlPoints, Vector3 end, float t)
    {
        int n = 0;
        if (ctrlPoints is not null)
        {
            foreach (var c in ctrlPoints)
            {
                if (c is not null)
                    n++;
            }
        }
        int order = n + 1;
        float u = 1f - t;
        var result = Pow(u, order) * start + Pow(t, order) * end;
        if (n == 0)
            return result;
        int k = 0;
        foreach (var c in ctrlPoints!)
        {
            if (c is null)
                continue;
            k++;
            result += order * Pow(t, k) * Pow(u, order - k) * c.transform.position;
        }
        return result;
    }

    static float Pow(float x, int e)
    {
        float r = 1f;
        for (int i = 0; i < e; i++)
            r *= x;
        return r;
    }
}
