using System.Numerics;

namespace Quorvel.Engine.Internal;

internal enum ShapeKind : byte
{
    Sphere,
    Box,
    Capsule,
}

/// <summary>A collider's volume in world space, recomputed when its transform or settings change.
/// Boxes keep their orientation; spheres and capsules take the largest scale of their axes.</summary>
internal struct WorldShape
{
    public ShapeKind Kind;
    /// <summary>Centre of the sphere or box; middle of the capsule's segment.</summary>
    public Vector3 Center;
    public Vector3 AxisX, AxisY, AxisZ;
    /// <summary>Box half-sizes along its axes.</summary>
    public Vector3 Half;
    public float Radius;
    /// <summary>The capsule's core segment.</summary>
    public Vector3 P0, P1;

    public static WorldShape Sphere(Vector3 center, float radius)
        => new() { Kind = ShapeKind.Sphere, Center = center, Radius = radius, AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ };

    public static WorldShape Box(Vector3 center, Quaternion rotation, Vector3 half) => new()
    {
        Kind = ShapeKind.Box,
        Center = center,
        Half = Vector3.Abs(half),
        AxisX = Vector3.Transform(Vector3.UnitX, rotation),
        AxisY = Vector3.Transform(Vector3.UnitY, rotation),
        AxisZ = Vector3.Transform(Vector3.UnitZ, rotation),
    };

    public static WorldShape Capsule(Vector3 p0, Vector3 p1, float radius) => new()
    {
        Kind = ShapeKind.Capsule,
        Center = (p0 + p1) * 0.5f,
        P0 = p0,
        P1 = p1,
        Radius = radius,
        AxisX = Vector3.UnitX, AxisY = Vector3.UnitY, AxisZ = Vector3.UnitZ,
    };

    /// <summary>The axis-aligned box around the shape.</summary>
    public readonly Bounds Aabb()
    {
        switch (Kind)
        {
            case ShapeKind.Sphere:
                return new Bounds(Center, new Vector3(Radius * 2f));
            case ShapeKind.Capsule:
                var lo = Vector3.Min(P0, P1) - new Vector3(Radius);
                var hi = Vector3.Max(P0, P1) + new Vector3(Radius);
                return Bounds.FromMinMax(lo, hi);
            default:
                var e = Vector3.Abs(AxisX) * Half.X + Vector3.Abs(AxisY) * Half.Y + Vector3.Abs(AxisZ) * Half.Z;
                return new Bounds(Center, e * 2f);
        }
    }

    /// <summary>The point in box-local coordinates (along the box axes, from its centre).</summary>
    public readonly Vector3 ToLocal(Vector3 p)
    {
        var r = p - Center;
        return new Vector3(Vector3.Dot(r, AxisX), Vector3.Dot(r, AxisY), Vector3.Dot(r, AxisZ));
    }

    public readonly Vector3 ToLocalDirection(Vector3 d) => new(Vector3.Dot(d, AxisX), Vector3.Dot(d, AxisY), Vector3.Dot(d, AxisZ));

    public readonly Vector3 FromLocal(Vector3 local) => Center + AxisX * local.X + AxisY * local.Y + AxisZ * local.Z;

    public readonly Vector3 FromLocalDirection(Vector3 d) => AxisX * d.X + AxisY * d.Y + AxisZ * d.Z;

    public readonly Vector3 Axis(int i) => i == 0 ? AxisX : i == 1 ? AxisY : AxisZ;

    public readonly float HalfAlong(int i) => i == 0 ? Half.X : i == 1 ? Half.Y : Half.Z;
}
