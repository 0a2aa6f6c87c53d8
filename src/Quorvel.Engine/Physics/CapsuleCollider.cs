/*
 * Turns a centre, radius, height and axis in local space into the world-space capsule that physics
 * tests. The setters store a value and mark the shape dirty through SettingsChanged; ComputeShape
 * derives a segment between the two cap centres, plus a radius.
 */
using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>A capsule <see cref="height"/> long (caps included) along a local axis (<see cref="direction"/>: 0 x, 1 y, 2 z).</summary>
public sealed class CapsuleCollider : Collider
{
    [Serialized] Vector3 _center;
    [Serialized] float _radius = 0.5f;
    [Serialized] float _height = 2f;
    [Serialized] int _direction = 1;

    public Vector3 center { get => _center; set { _center = value; SettingsChanged(); } }

    public float radius { get => _radius; set { _radius = value; SettingsChanged(); } }

    public float height { get => _height; set { _height = value; SettingsChanged(); } }

    public int direction
    {
        get => _direction;
        set
        {
            if ((uint)value > 2)
            {
                Log.Error("CapsuleCollider.direction must be 0 (x), 1 (y) or 2 (z), not {0}.", value);
                return;
            }
            _direction = value;
            SettingsChanged();
        }
    }

    internal override WorldShape ComputeShape(Transform t)
    {
        var s = Vector3.Abs(t.lossyScale);
        // A serialized value need not have passed the setter, so one outside 0 to 2 counts as y.
        int axis = (uint)_direction <= 2 ? _direction : 1;
        float along = axis == 0 ? s.X : axis == 1 ? s.Y : s.Z;
        float across = axis == 0 ? MathF.Max(s.Y, s.Z) : axis == 1 ? MathF.Max(s.X, s.Z) : MathF.Max(s.X, s.Y);
        float r = MathF.Abs(_radius) * across;
        // Height includes the caps, so height 2 and radius 0.5 at scale 1 give 0.5. At scale (3,
        // 1, 1) the radius becomes 1.5 and this clamps to 0, leaving a sphere.
        float half = MathF.Max(MathF.Abs(_height) * along * 0.5f - r, 0f);
        var unit = axis == 0 ? Vector3.UnitX : axis == 1 ? Vector3.UnitY : Vector3.UnitZ;
        var worldAxis = Vector3.Transform(unit, t.rotation);
        var c = t.TransformPoint(_center);
        return WorldShape.Capsule(c - worldAxis * half, c + worldAxis * half, r);
    }
}
