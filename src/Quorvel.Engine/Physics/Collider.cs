using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// A volume that physics queries and contacts see while the collider is enabled on an active object. Its centre
/// and size are in the object's local space and follow the transform (position, rotation, scale). A trigger
/// reports contacts but is only hit by queries that take triggers. Contacts need a <see cref="Rigidbody"/> on at
/// least one side (on the collider's object or a parent).
/// </summary>
public abstract class Collider : Behaviour
{
    static int _nextId;

    [Serialized] bool _isTrigger;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal WorldShape Shape;
    internal int Leaf = -1;
    internal int Index = -1;
    internal int SyncedVersion = -1;
    internal int BodiesVersion = -1;
    internal bool ShapeDirty = true;
    internal Rigidbody? Body;

    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            _isTrigger = value;
            SettingsChanged();
        }
    }

    /// <summary>The world-space box around the collider (empty at its position while the collider is off).</summary>
    public Bounds bounds
    {
        get
        {
            if (Leaf >= 0)
            {
                PhysicsWorld.Current.Sync();
                return Shape.Aabb();
            }
            return HasOwner ? ComputeShape(transform).Aabb() : default;
        }
    }

    /// <summary>The rigid body this collider moves with: the nearest enabled one on its object or a parent.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (Leaf >= 0)
            {
                PhysicsWorld.Current.Sync();
                return Body;
            }
            return HasOwner ? FindBody() : null;
        }
    }

    /// <summary>A ray against this collider alone (triggers included).</summary>
    public bool Raycast(Ray ray, out RaycastHit hitInfo, float maxDistance)
    {
        hitInfo = default;
        if (ray.direction == Vector3.Zero || !(maxDistance >= 0f))
            return false;
        var shape = Leaf >= 0 ? SyncedShape() : ComputeShape(transform);
        if (!RaycastShape(shape, ray.origin, ray.direction, maxDistance, out float t, out var normal))
            return false;
        hitInfo = new RaycastHit(this, ray.origin + ray.direction * t, normal, t);
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var shape = Leaf >= 0 ? SyncedShape() : ComputeShape(transform);
        ShapeMath.Distance(shape, position, out var closest);
        return closest;
    }

    WorldShape SyncedShape()
    {
        PhysicsWorld.Current.Sync();
        return Shape;
    }

    /// <summary>The volume in world space for the transform's current placement.</summary>
    internal abstract WorldShape ComputeShape(Transform t);

    /// <summary>The ray test of this kind of collider; mesh colliders test their triangles.</summary>
    internal virtual bool RaycastShape(in WorldShape shape, Vector3 origin, Vector3 direction, float maxDistance, out float distance, out Vector3 normal)
        => ShapeQueries.Raycast(shape, origin, direction, maxDistance, out distance, out normal);

    internal Rigidbody? FindBody()
    {
        for (var t = transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody { Live: true } body)
                    return body;
            }
        }
        return null;
    }

    /// <summary>Called by subclasses when a saved setting (centre, size, radius...) changes.</summary>
    protected void SettingsChanged()
    {
        ShapeDirty = true;
        if (Leaf >= 0)
            PhysicsWorld.Current.MarkDirty();
    }

    internal static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    protected internal override void OnEnable() => PhysicsWorld.Current.Add(this);

    protected internal override void OnDisable() => PhysicsWorld.Current.Remove(this);
}
