/*
 * Finds where a ray, a moving sphere or a moving box first meets a volume, and whether and where
 * two volumes touch. Each query branches on ShapeKind and leaves most of the geometry to
 * ShapeMath; a moving sphere becomes a ray against a target grown by its radius. The casts return
 * t as a multiple of d, so the caster at contact stands at its start plus d * t. No state is kept,
 * so calls may come in any order.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>The narrow phase over collider volumes: rays, swept spheres and boxes, and overlaps between two volumes.
/// A cast that starts already overlapping a volume does not report it.</summary>
internal static class ShapeQueries
{
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!ShapeMath.RaySphere(o, d, s.Center, s.Radius, maxT, out t))
                    return false;
                // The fallback -d serves when the hit point falls on the centre, as it can with a
                // zero radius.
                normal = SafeNormal(o + d * t - s.Center, -d);
                return true;
            case ShapeKind.Capsule:
                if (!ShapeMath.RayCapsule(o, d, s.P0, s.P1, s.Radius, maxT, out t))
                    return false;
                var p = o + d * t;
                normal = SafeNormal(p - ShapeMath.ClosestOnSegment(s.P0, s.P1, p), -d);
                return true;
            default:
                return ShapeMath.RayBox(o, d, s, s.Half, maxT, out t, out normal);
        }
    }

    public static bool SphereCast(in WorldShape s, Vector3 o, float radius, Vector3 d, float maxT, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = point = default;
        // Growing the target by the sphere's radius leaves only the centre's path to test. With
        // radii 0.5 and 1 and a unit d, a centre starting 5 away and heading straight at the
        // target stops at t = 3.5, where 1.5 remains.
        bool hit = s.Kind switch
        {
            ShapeKind.Sphere => ShapeMath.RaySphere(o, d, s.Center, s.Radius + radius, maxT, out t),
            ShapeKind.Capsule => ShapeMath.RayCapsule(o, d, s.P0, s.P1, s.Radius + radius, maxT, out t),
            _ => ShapeMath.RayRoundedBox(o, d, s, radius, maxT, out t),
        };
        if (!hit)
            return false;
        var centre = o + d * t;
        ShapeMath.Distance(s, centre, out point);
        // At contact the sphere's centre is one radius off the surface: the normal points from the surface to it.
        normal = SafeNormal(centre - point, -d);
        return true;
    }

    public static bool BoxCast(in WorldShape caster, Vector3 d, float maxT, in WorldShape s, out float t, out Vector3 normal, out Vector3 point)
    {
        normal = point = default;
        if (s.Kind == ShapeKind.Sphere)
        {
            // The sphere moving the other way against the box grown by its radius.
            if (!ShapeMath.RayRoundedBox(s.Center, -d, caster, s.Radius, maxT, out t))
                return false;
            // The caster is a read-only reference, so a copy is moved to the contact position.
            // Shifting Center is enough: a box's axes and half-sizes do not change as it travels.
            var moved = caster;
            moved.Center += d * t;
            var onBox = ShapeMath.ClosestOnBox(moved, s.Center);
            normal = SafeNormal(onBox - s.Center, -d);
            point = s.Center + normal * s.Radius;
            return true;
        }
        var target = s.Kind == ShapeKind.Capsule ? CapsuleAsBox(s) : s;
        if (!ShapeMath.SweepBoxes(caster, d, maxT, target, out t, out normal))
            return false;
        point = ShapeMath.ClosestOnBox(target, caster.Center + d * t);
        return true;
    }

    public static bool Overlap(in WorldShape a, in WorldShape b)
    {
        // Orders the pair by enum value (Sphere, Box, Capsule), so six combinations remain below
        // and the call recurses at most once. Reordering ShapeKind would break the cases.
        if (a.Kind > b.Kind)
            return Overlap(b, a);
        switch (a.Kind, b.Kind)
        {
            case (ShapeKind.Sphere, ShapeKind.Sphere):
                // Squares are compared to spare a root, and touching counts: radii 1 and 2 with
                // centres 3 apart give 9 <= 9.
                float r = a.Radius + b.Radius;
                return Vector3.DistanceSquared(a.Center, b.Center) <= r * r;
            case (ShapeKind.Sphere, _):
                return ShapeMath.Distance(b, a.Center, out _) <= a.Radius;
            case (ShapeKind.Box, ShapeKind.Box):
                return ShapeMath.BoxesOverlap(a, b);
            case (ShapeKind.Box, ShapeKind.Capsule):
                return ShapeMath.SegmentBoxDistance(b.P0, b.P1, a) <= b.Radius;
            default:
                float rr = a.Radius + b.Radius;
                return ShapeMath.SegmentSegmentDistanceSq(a.P0, a.P1, b.P0, b.P1) <= rr * rr;
        }
    }

    /// <summary>A point where two touching volumes meet, and the direction from <paramref name="b"/> towards <paramref name="a"/>:
    /// on a box's surface where a round volume touches it, else halfway between the two surfaces.</summary>
    public static void ContactPoint(in WorldShape a, in WorldShape b, out Vector3 point, out Vector3 normal)
    {
        ShapeMath.Distance(a, b.Center, out var onA);
        ShapeMath.Distance(b, a.Center, out var onB);
        bool aRound = a.Kind != ShapeKind.Box, bRound = b.Kind != ShapeKind.Box;
        if (bRound && !aRound)
        {
            point = onA;
            // If the surface point falls on the round centre, the line between centres is used,
            // and straight up if those coincide too.
            normal = SafeNormal(onA - b.Center, SafeNormal(a.Center - b.Center, Vector3.UnitY));
        }
        else if (aRound && !bRound)
        {
            point = onB;
            normal = SafeNormal(a.Center - onB, SafeNormal(a.Center - b.Center, Vector3.UnitY));
        }
        else
        {
            point = (onA + onB) * 0.5f;
            normal = SafeNormal(a.Center - b.Center, Vector3.UnitY);
        }
    }

    /// <summary>The box around a capsule, along its segment (box casts treat capsules so).</summary>
    public static WorldShape CapsuleAsBox(in WorldShape c)
    {
        var axis = c.P1 - c.P0;
        float len = axis.Length();
        // A capsule with no length has no direction to turn to and becomes an unrotated cube.
        // Otherwise length 2 and radius 0.5 give half-sizes (0.5, 1.5, 0.5), the caps included.
        var rotation = len > 1e-6f ? FromTo(Vector3.UnitY, axis / len) : Quaternion.Identity;
        return WorldShape.Box(c.Center, rotation, new Vector3(c.Radius, c.Radius + len * 0.5f, c.Radius));
    }

    /// <summary>
    /// Both vectors must be unit length. Nearly parallel ones are handled apart, since their cross
    /// product is too short to normalise.
    /// </summary>
    static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float dot = Vector3.Dot(from, to);
        if (dot > 0.999999f)
            return Quaternion.Identity;
        // A half turn about X reverses only a vector perpendicular to X, which holds for the UnitY
        // the caller passes.
        if (dot < -0.999999f)
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(dot));
    }

    public static Vector3 SafeNormal(Vector3 v, Vector3 fallback)
    {
        // The limit is on the squared length, so vectors up to 1e-8 long give the fallback, which
        // is returned as it is, not normalised.
        float len2 = v.LengthSquared();
        return len2 > 1e-16f ? v / MathF.Sqrt(len2) : fallback;
    }
}
