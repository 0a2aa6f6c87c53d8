using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>A box, <see cref="size"/> across, around <see cref="center"/> in the object's local space.</summary>
public sealed class BoxCollider : Collider
{
    [Serialized] Vector3 _center;
    [Serialized] Vector3 _size = Vector3.One;

    public Vector3 center { get => _center; set { _center = value; SettingsChanged(); } }

    public Vector3 size { get => _size; set { _size = value; SettingsChanged(); } }

    internal override WorldShape ComputeShape(Transform t)
        => WorldShape.Box(t.TransformPoint(_center), t.rotation, _size * 0.5f * t.lossyScale);
}
