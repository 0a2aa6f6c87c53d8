using System.Numerics;

namespace Quorvel.Engine;

/// <summary>Where two colliders touch; the normal points from the other collider towards this one.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider)
{
    public Vector3 point { get; } = point;
    public Vector3 normal { get; } = normal;
    public Collider thisCollider { get; } = thisCollider;
    public Collider otherCollider { get; } = otherCollider;
}
