using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>What every query checks before the narrow phase: the collider's layer against the mask, and the trigger rule.</summary>
internal readonly struct QueryFilter(int mask, bool hitTriggers)
{
    public readonly int Mask = mask;
    public readonly bool HitTriggers = hitTriggers;

    public bool Accepts(Collider c) => (Mask & (1 << (c.gameObject.layer & 31))) != 0 && (HitTriggers || !c.isTrigger);
}

internal enum CastKind : byte
{
    Ray,
    Sphere,
    Box,
}

/// <summary>A ray, sphere or box moving along a unit direction.</summary>
internal struct CastShape
{
    public CastKind Kind;
    public Vector3 Origin, Direction;
    public float Radius;
    public WorldShape Box;

    public readonly bool Test(Collider c, float maxDistance, out float t, out Vector3 normal, out Vector3 point)
    {
        switch (Kind)
        {
            case CastKind.Ray:
                if (c.RaycastShape(c.Shape, Origin, Direction, maxDistance, out t, out normal))
                {
                    point = Origin + Direction * t;
                    return true;
                }
                point = default;
                return false;
            case CastKind.Sphere:
                return ShapeQueries.SphereCast(c.Shape, Origin, Radius, Direction, maxDistance, out t, out normal, out point);
            default:
                return ShapeQueries.BoxCast(Box, Direction, maxDistance, c.Shape, out t, out normal, out point);
        }
    }

    /// <summary>How far the tree's boxes must grow for the cast's centre line to stand for the whole shape.</summary>
    public readonly Vector3 Grow => Kind switch
    {
        CastKind.Ray => Vector3.Zero,
        CastKind.Sphere => new Vector3(Radius),
        _ => Box.Aabb().extents,
    };
}

/// <summary>Keeps the nearest hit, clipping the ray to it so farther leaves are skipped.</summary>
internal struct NearestHit : ITreeRayVisitor
{
    public CastShape Cast;
    public QueryFilter Filter;
    public RaycastHit Hit;
    public bool Found;

    public float Visit(Collider collider, float maxDistance)
    {
        if (!Filter.Accepts(collider) || !Cast.Test(collider, maxDistance, out float t, out var normal, out var point))
            return maxDistance;
        Hit = new RaycastHit(collider, point, normal, t);
        Found = true;
        return t;
    }
}

/// <summary>Collects every hit into a buffer, nearest first; a full buffer keeps the nearest ones.</summary>
internal struct AllHits : ITreeRayVisitor
{
    public CastShape Cast;
    public QueryFilter Filter;
    public RaycastHit[] Buffer;
    public int Count;
    /// <summary>When the buffer may grow (the allocating forms).</summary>
    public bool Grow;

    public float Visit(Collider collider, float maxDistance)
    {
        if (!Filter.Accepts(collider) || !Cast.Test(collider, maxDistance, out float t, out var normal, out var point))
            return maxDistance;
        if (Count == Buffer.Length)
        {
            if (Grow)
                Array.Resize(ref Buffer, Math.Max(8, Buffer.Length * 2));
            else if (Buffer.Length == 0 || Buffer[Count - 1].distance <= t)
                return maxDistance;
            else
                Count--;
        }
        int i = Count++;
        while (i > 0 && Buffer[i - 1].distance > t)
        {
            Buffer[i] = Buffer[i - 1];
            i--;
        }
        Buffer[i] = new RaycastHit(collider, point, normal, t);
        // With a full fixed buffer, nothing beyond its farthest hit can get in.
        return !Grow && Count == Buffer.Length ? Buffer[Count - 1].distance : maxDistance;
    }
}

/// <summary>Collects the colliders that overlap a sphere or box.</summary>
internal struct OverlapCollector : ITreeBoxVisitor
{
    public WorldShape Shape;
    public QueryFilter Filter;
    public Collider[] Buffer;
    public int Count;
    public bool Grow;

    public void Visit(Collider collider)
    {
        if (!Filter.Accepts(collider) || !ShapeQueries.Overlap(Shape, collider.Shape))
            return;
        if (Count == Buffer.Length)
        {
            if (!Grow)
                return;
            Array.Resize(ref Buffer, Math.Max(8, Buffer.Length * 2));
        }
        Buffer[Count++] = collider;
    }
}
