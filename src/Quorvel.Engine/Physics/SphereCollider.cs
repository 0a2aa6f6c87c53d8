using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>A ball of <see cref="radius"/> around <see cref="center"/>; scaled by the largest scale of its object.</summary>
public sealed class SphereCollider : Collider
{
    [Serialized] Vector3 _center;
    [Serialized] float _radius = 0.5f;

    public Vector3 center { get => _center; set { _center = value; SettingsChanged(); } }

    public float radius { get => _radius; set { _radius = value; SettingsChanged(); } }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = t.lossyScale;
        return WorldShape.Sphere(t.TransformPoint(_center), MathF.Abs(_radius) * MaxAbs(MaxAbs(s.X, s.Y), s.Z));
    }
}
