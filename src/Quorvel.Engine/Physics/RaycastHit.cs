using System.Numerics;

namespace Quorvel.Engine;

/// <summary>What a ray or cast hit: the collider, the point on its surface, the surface normal and the distance along the cast.</summary>
public struct RaycastHit
{
    Collider? _collider;

    internal RaycastHit(Collider collider, Vector3 point, Vector3 normal, float distance)
    {
        _collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
    }

    public Vector3 point { get; set; }

    public Vector3 normal { get; set; }

    public float distance { get; set; }

    public readonly Collider? collider => _collider;

    public readonly Transform? transform => _collider is { HasOwner: true } c ? c.transform : null;

    public readonly Rigidbody? rigidbody => _collider?.attachedRigidbody;

    public override readonly string ToString()
        => FormattableString.Invariant($"{_collider?.name ?? "nothing"} at ({point.X:F2}, {point.Y:F2}, {point.Z:F2}), {distance:F2}");
}
