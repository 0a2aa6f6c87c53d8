/*
 * Answers the distance, ray and sweep questions of collision detection with pure functions that
 * keep no state between calls. Distance rests on ClosestOnSegment and ClosestOnBox, and
 * SegmentBoxDistance samples Distance along a segment. The rounded shapes are built from simpler
 * ones: RayCapsule joins a cylinder test with two RaySphere calls, and RayRoundedBox joins RayBox
 * with RayCapsule. Box overlap and box sweep share one separating-axis loop in SweepBoxes. The out
 * values of a ray or sweep describe a hit only when the method returns true; after a miss, t may
 * hold 0 or a rejected distance.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Geometric primitives of the narrow phase: closest points, ray intersections and separating-axis tests.
/// Rays take a unit direction, so a ray parameter is a distance. A ray that starts inside a volume does not hit it.</summary>
internal static class ShapeMath
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 1e-6 counts as a
    /// point.
    /// </summary>
    const float Tiny = 1e-12f;

    /// <summary>
    /// Projects p onto the line and clamps the parameter to the ends. With a = (0,0,0), b = (4,0,0)
    /// and p = (6,3,0), t is 24/16 = 1.5, clamped to 1, which gives b. A segment of almost no
    /// length returns a, which avoids dividing by zero.
    /// </summary>
    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < Tiny)
            return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>
    /// Clamping in the box's own frame leaves a point inside where it is, so the result is then p
    /// itself, up to rounding.
    /// </summary>
    public static Vector3 ClosestOnBox(in WorldShape box, Vector3 p)
    {
        var l = box.ToLocal(p);
        l = Vector3.Clamp(l, -box.Half, box.Half);
        return box.FromLocal(l);
    }

    /// <summary>Distance from a point to the volume (0 inside) and the closest point of the volume.</summary>
    public static float Distance(in WorldShape s, Vector3 p, out Vector3 closest)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
            {
                var d = p - s.Center;
                float len = d.Length();
                // Returning here also keeps the division by len below from meeting a point at the
                // centre, where len is 0.
                if (len <= s.Radius)
                {
                    closest = p;
                    return 0f;
                }
                closest = s.Center + d * (s.Radius / len);
                return len - s.Radius;
            }
            case ShapeKind.Capsule:
            {
                var c = ClosestOnSegment(s.P0, s.P1, p);
                var d = p - c;
                float len = d.Length();
                if (len <= s.Radius)
                {
                    closest = p;
                    return 0f;
                }
                closest = c + d * (s.Radius / len);
                return len - s.Radius;
            }
            default:
                closest = ClosestOnBox(s, p);
                return Vector3.Distance(p, closest);
        }
    }

    /// <summary>Squared distance between two segments.</summary>
    public static float SegmentSegmentDistanceSq(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2)
    {
        // The closest points are p1 + d1 * s and p2 + d2 * t, with s and t both kept in 0 to 1.
        // Segments with no length are handled first, since a and e are divisors further down.
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        float a = d1.LengthSquared(), e = d2.LengthSquared(), f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Tiny && e <= Tiny)
            return r.LengthSquared();
        if (a <= Tiny)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Tiny)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Takes the best s for the infinite lines, clamped to the first segment. Parallel
                // lines have a denom near 0 and no single best s, so 0 is used and t follows from
                // it.
                s = denom > Tiny ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // Once t has to be clamped, the earlier s no longer fits and is solved again for
                // that end of the second segment. For (0,0,0)-(2,0,0) against (5,1,0)-(5,3,0), s
                // clamps from 2.5 to 1 and t is -0.5, so t becomes 0, s stays 1 and the squared
                // distance is 10.
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        return (p1 + d1 * s - (p2 + d2 * t)).LengthSquared();
    }

    /// <summary>Distance from a segment to a box: the distance to a convex volume is convex along the segment,
    /// so a golden-section search finds its minimum.</summary>
    public static float SegmentBoxDistance(Vector3 a, Vector3 b, in WorldShape box)
    {
        const float InvPhi = 0.618034f;
        float lo = 0f, hi = 1f;
        var ab = b - a;
        float x1 = hi - InvPhi, x2 = lo + InvPhi;
        float f1 = Distance(box, a + ab * x1, out _), f2 = Distance(box, a + ab * x2, out _);
        // Each pass keeps 0.618 of the interval and reuses one of the two samples, so it needs
        // only one new Distance call. After 24 passes about 1e-5 of the segment remains.
        for (int i = 0; i < 24; i++)
        {
            if (f1 == 0f || f2 == 0f)
                return 0f;
            // The distance is convex along the segment, so when the left sample is lower the
            // minimum cannot lie beyond x2, and that end is dropped.
            if (f1 < f2)
            {
                hi = x2; x2 = x1; f2 = f1;
                x1 = hi - InvPhi * (hi - lo);
                f1 = Distance(box, a + ab * x1, out _);
            }
            else
            {
                lo = x1; x1 = x2; f1 = f2;
                x2 = lo + InvPhi * (hi - lo);
                f2 = Distance(box, a + ab * x2, out _);
            }
        }
        // The samples only approach the ends of the segment, so both ends are measured as well, in
        // case the minimum lies exactly there.
        return MathF.Min(MathF.Min(f1, f2), MathF.Min(Distance(box, a, out _), Distance(box, b, out _)));
    }

    // ---- rays ----

    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t)
    {
        // Solves t² + 2bt + cc = 0, which holds only for a unit d. From (-5,0,0) along +X to a
        // unit sphere at the origin, cc is 24, b is -5 and disc is 1, so t is 4.
        t = 0f;
        var m = o - c;
        float cc = m.LengthSquared() - r * r;
        // cc is the squared distance to the centre less r², so an origin inside or exactly on the
        // surface is rejected.
        if (cc <= 0f)
            return false;
        // A positive b means that the ray heads away from the centre; from outside the sphere it
        // cannot hit.
        float b = Vector3.Dot(m, d);
        if (b > 0f)
            return false;
        float disc = b * b - cc;
        if (disc < 0f)
            return false;
        t = -b - MathF.Sqrt(disc);
        return t <= maxT;
    }

    /// <summary>Slab test in the box's frame; the normal is the face the ray enters through.</summary>
    public static bool RayBox(Vector3 o, Vector3 d, in WorldShape box, Vector3 half, float maxT, out float t, out Vector3 normal)
    {
        // Works in the box's frame but with the half extents passed in, not box.Half, so that
        // RayRoundedBox can test enlarged boxes without building new ones.
        var lo = box.ToLocal(o);
        var ld = box.ToLocalDirection(d);
        float tMin = float.NegativeInfinity, tMax = float.PositiveInfinity;
        int axis = -1;
        float sign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = i == 0 ? lo.X : i == 1 ? lo.Y : lo.Z;
            float di = i == 0 ? ld.X : i == 1 ? ld.Y : ld.Z;
            float hi = i == 0 ? half.X : i == 1 ? half.Y : half.Z;
            // A ray parallel to this pair of faces never crosses them: it either misses for good
            // or this axis sets no limit.
            if (MathF.Abs(di) < 1e-9f)
            {
                if (oi < -hi || oi > hi)
                {
                    t = 0f; normal = default;
                    return false;
                }
                continue;
            }
            float inv = 1f / di;
            float t1 = (-hi - oi) * inv, t2 = (hi - oi) * inv;
            // Sign of the face crossed first: the negative one, unless the ray runs against the
            // axis and the two crossings swap.
            float s = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                s = 1f;
            }
            // The ray is inside only after entering all three slabs, so the latest entry counts
            // and its axis gives the normal. With half extents of 1, a ray from (-3,0,0) along +X
            // enters at 2 and leaves at 4, giving t = 2 and a normal of -X.
            if (t1 > tMin)
            {
                tMin = t1;
                axis = i;
                sign = s;
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                t = 0f; normal = default;
                return false;
            }
        }
        t = tMin;
        // Starting inside (or a box the ray only touches from within) is no hit.
        if (axis < 0 || tMin < 0f || tMin > maxT)
        {
            normal = default;
            return false;
        }
        normal = box.Axis(axis) * sign;
        return true;
    }

    /// <summary>
    /// Finds the nearest hit on the side of the cylinder or on either end sphere. The cylinder's
    /// equation is multiplied through by baba, the squared axis length, so the axis needs no
    /// normalizing.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 pa, Vector3 pb, float r, float maxT, out float t)
    {
        t = 0f;
        if (Vector3.DistanceSquared(o, ClosestOnSegment(pa, pb, o)) <= r * r)
            return false;
        float best = float.PositiveInfinity;
        var ba = pb - pa;
        var oa = o - pa;
        float baba = Vector3.Dot(ba, ba), bard = Vector3.Dot(ba, d), baoa = Vector3.Dot(ba, oa);
        float rdoa = Vector3.Dot(d, oa), oaoa = Vector3.Dot(oa, oa);
        float a = baba - bard * bard;
        // a falls to 0 when the ray runs along the axis or the capsule has no length; then only
        // the end spheres can be hit.
        if (a > 1e-9f)
        {
            float b = baba * rdoa - baoa * bard;
            float c = baba * oaoa - baoa * baoa - r * r * baba;
            float h = b * b - a * c;
            if (h >= 0f)
            {
                float tb = (-b - MathF.Sqrt(h)) / a;
                // Position of the hit along the axis, scaled so that 0 is pa and baba is pb.
                // Outside that range the infinite cylinder was hit beyond the capsule, and the end
                // spheres decide.
                float y = baoa + tb * bard;
                if (tb >= 0f && y > 0f && y < baba)
                    best = tb;
            }
        }
        if (RaySphere(o, d, pa, r, maxT, out float t0))
            best = MathF.Min(best, t0);
        if (RaySphere(o, d, pb, r, maxT, out float t1))
            best = MathF.Min(best, t1);
        if (best > maxT)
            return false;
        t = best;
        return true;
    }

    /// <summary>A ray against a box grown by a radius in every direction (the shape a sphere sweeps against a box):
    /// the union of the box grown along each axis and a capsule on every edge.</summary>
    public static bool RayRoundedBox(Vector3 o, Vector3 d, in WorldShape box, float r, float maxT, out float t)
    {
        t = 0f;
        // Each piece tested below lies within the rounded box, so an origin outside the whole is
        // outside every piece, and their own start-inside checks cannot hide a hit.
        if (Distance(box, o, out _) <= r)
            return false;
        float best = float.PositiveInfinity;
        var h = box.Half;
        for (int i = 0; i < 3; i++)
        {
            // Growing one axis at a time moves the flat faces out by r without filling in the
            // square corners that a rounded box lacks.
            var grown = h + (i == 0 ? new Vector3(r, 0, 0) : i == 1 ? new Vector3(0, r, 0) : new Vector3(0, 0, r));
            if (RayBox(o, d, box, grown, maxT, out float ti, out _))
                best = MathF.Min(best, ti);
        }
        // The twelve edges: for each axis, the four edges running along it.
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3, v = (axis + 2) % 3;
            // Bits 0 and 1 of corner choose the signs along u and v. For axis 0, corner 1 is the
            // edge at +Y, -Z. The capsules' round ends also cover the box's corners.
            for (int corner = 0; corner < 4; corner++)
            {
                var a = Vector3.Zero;
                SetComponent(ref a, u, (corner & 1) != 0 ? Component(h, u) : -Component(h, u));
                SetComponent(ref a, v, (corner & 2) != 0 ? Component(h, v) : -Component(h, v));
                var b = a;
                SetComponent(ref a, axis, -Component(h, axis));
                SetComponent(ref b, axis, Component(h, axis));
                if (RayCapsule(o, d, box.FromLocal(a), box.FromLocal(b), r, maxT, out float te))
                    best = MathF.Min(best, te);
            }
        }
        if (best > maxT)
            return false;
        t = best;
        return true;
    }

    /// <summary>Two-sided ray-triangle test; the parameter is in the units of <paramref name="d"/>.</summary>
    public static bool RayTriangle(Vector3 o, Vector3 d, Vector3 a, Vector3 b, Vector3 c, out float t, out Vector3 normal)
    {
        // Möller-Trumbore test: u and v are the hit's weights along e1 and e2. The normal is not
        // of unit length and follows the winding of a, b, c, whichever side the ray comes from.
        // There is no upper limit on t here.
        t = 0f;
        var e1 = b - a;
        var e2 = c - a;
        normal = Vector3.Cross(e1, e2);
        var p = Vector3.Cross(d, e2);
        float det = Vector3.Dot(e1, p);
        // det is near 0 when the ray is parallel to the triangle's plane or the triangle has no
        // area.
        if (MathF.Abs(det) < 1e-12f)
            return false;
        float inv = 1f / det;
        var s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f)
            return false;
        var q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(d, q) * inv;
        if (v < 0f || u + v > 1f)
            return false;
        t = Vector3.Dot(e2, q) * inv;
        return t >= 0f;
    }

    // ---- boxes against boxes ----

    /// <summary>Separating-axis test of two oriented boxes.</summary>
    public static bool BoxesOverlap(in WorldShape a, in WorldShape b) => SweepBoxes(a, Vector3.Zero, 0f, b, out _, out _, allowStartOverlap: true);

    /// <summary>Moves box <paramref name="a"/> along <paramref name="dir"/> up to <paramref name="maxT"/> and finds when it
    /// first touches <paramref name="b"/> (the separating-axis test with the projections moving over time).
    /// The normal is on <paramref name="b"/>, facing the moving box.</summary>
    public static bool SweepBoxes(in WorldShape a, Vector3 dir, float maxT, in WorldShape b, out float t, out Vector3 normal, bool allowStartOverlap = false)
    {
        // The boxes touch while their projections overlap on every axis at once, so tFirst keeps
        // the latest entry and tLast the earliest exit. The 15 axes are three face normals from
        // each box and nine cross products of their edges.
        float tFirst = float.NegativeInfinity, tLast = float.PositiveInfinity;
        normal = default;
        var gap = b.Center - a.Center;
        for (int i = 0; i < 15; i++)
        {
            Vector3 axis;
            if (i < 3)
                axis = a.Axis(i);
            else if (i < 6)
                axis = b.Axis(i - 3);
            else
            {
                axis = Vector3.Cross(a.Axis((i - 6) / 3), b.Axis((i - 6) % 3));
                float len2 = axis.LengthSquared();
                // Nearly parallel edges give no usable direction, and the face normals already
                // cover that case.
                if (len2 < 1e-10f)
                    continue;
                // Scale would cancel out of enter and exit, but the threshold on w and the
                // returned normal need a unit axis.
                axis /= MathF.Sqrt(len2);
            }
            float reach = Project(a, axis) + Project(b, axis);
            float s0 = Vector3.Dot(gap, axis);
            float w = Vector3.Dot(dir, axis);
            float enter, exit;
            // Without motion along this axis, a gap never closes and an overlap never ends.
            // BoxesOverlap passes a zero dir, so every axis it tests comes here; if none
            // separates, the infinite limits remain and the start-overlap return answers true.
            if (MathF.Abs(w) < 1e-9f)
            {
                if (MathF.Abs(s0) > reach)
                {
                    t = 0f;
                    return false;
                }
                enter = float.NegativeInfinity;
                exit = float.PositiveInfinity;
            }
            else
            {
                // |s0 - w t| <= reach
                enter = (s0 - reach) / w;
                exit = (s0 + reach) / w;
                if (enter > exit)
                    (enter, exit) = (exit, enter);
            }
            if (enter > tFirst)
            {
                tFirst = enter;
                // s0 - w * enter is the offset from a to b at contact, so the sign chosen points
                // the normal from b back to a.
                normal = s0 - w * enter > 0f ? -axis : axis;
            }
            tLast = MathF.Min(tLast, exit);
            if (tFirst > tLast)
            {
                t = 0f;
                return false;
            }
        }
        t = MathF.Max(0f, tFirst);
        // The boxes already overlap or touch at time 0. The caller decides whether that counts,
        // and t is 0.
        if (tFirst <= 0f && tLast >= 0f)
            return allowStartOverlap;
        // A negative tFirst here means that the contact lies wholly in the past, with the boxes
        // moving apart.
        return tFirst >= 0f && tFirst <= maxT;
    }

    /// <summary>
    /// Half the length of the box's shadow on the axis; two centres further apart than the sum of
    /// both halves leave a gap.
    /// </summary>
    static float Project(in WorldShape box, Vector3 axis)
        => MathF.Abs(Vector3.Dot(box.AxisX, axis)) * box.Half.X + MathF.Abs(Vector3.Dot(box.AxisY, axis)) * box.Half.Y + MathF.Abs(Vector3.Dot(box.AxisZ, axis)) * box.Half.Z;

    static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    static void SetComponent(ref Vector3 v, int i, float value)
    {
        if (i == 0) v.X = value;
        else if (i == 1) v.Y = value;
        else v.Z = value;
    }
}
