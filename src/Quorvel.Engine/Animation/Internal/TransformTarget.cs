/*
 * Writes animated channels to a transform in three independent groups: position, rotation and
 * scale. SlotOf maps a curve's property name to a slot, Read supplies a slot's value, and Apply
 * merges the animated slots with fallbacks and assigns each group that has any. Position,
 * quaternion and scale fall back on the live transform, Euler angles on those captured by the
 * constructor.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// A transform's local position (slots 0-2), rotation as a quaternion (3-6) or as Euler degrees (7-9), and scale
/// (10-12). Euler components that no curve animates keep their rest values, so animating z alone never meets
/// another decomposition of the same rotation.
/// </summary>
internal sealed class TransformTarget : ChannelTarget
{
    readonly Transform _transform;
    readonly Vector3 _restEuler;

    public TransformTarget(Transform transform) : base(13)
    {
        _transform = transform;
        // Captured once, so the target has to be built before animation turns the transform.
        _restEuler = transform.localEulerAngles;
    }

    public Transform Transform => _transform;

    public static int SlotOf(string property) => property switch
    {
        "localPosition.x" => 0, "localPosition.y" => 1, "localPosition.z" => 2,
        "localRotation.x" => 3, "localRotation.y" => 4, "localRotation.z" => 5, "localRotation.w" => 6,
        "localEulerAngles.x" => 7, "localEulerAngles.y" => 8, "localEulerAngles.z" => 9,
        "localScale.x" => 10, "localScale.y" => 11, "localScale.z" => 12,
        _ => -1,
    };

    public override float Read(int slot)
    {
        var p = _transform.localPosition;
        var q = _transform.localRotation;
        var s = _transform.localScale;
        return slot switch
        {
            0 => p.X, 1 => p.Y, 2 => p.Z,
            3 => q.X, 4 => q.Y, 5 => q.Z, 6 => q.W,
            7 => _restEuler.X, 8 => _restEuler.Y, 9 => _restEuler.Z,
            10 => s.X, 11 => s.Y, _ => s.Z,
        };
    }

    public override void Apply(float[] values, bool[] animated)
    {
        if (_transform.IsDestroyed)
            return;
        if (Any(animated, 0, 3))
        {
            var p = _transform.localPosition;
            _transform.localPosition = new Vector3(Pick(values, animated, 0, p.X), Pick(values, animated, 1, p.Y), Pick(values, animated, 2, p.Z));
        }
        // Quaternion channels take precedence: with any of slots 3-6 animated the Euler slots are
        // ignored, even when the result below is rejected.
        if (Any(animated, 3, 4))
        {
            var q = _transform.localRotation;
            var r = new Quaternion(Pick(values, animated, 3, q.X), Pick(values, animated, 4, q.Y), Pick(values, animated, 5, q.Z), Pick(values, animated, 6, q.W));
            // Blended components can cancel out; a quaternion no longer than about 1e-6 has no
            // usable direction, so the old rotation stays.
            if (r.LengthSquared() > 1e-12f)
                _transform.localRotation = r;
        }
        else if (Any(animated, 7, 3))
        {
            // With rest angles (10, 20, 0) and only z animated, to 90, this sets (10, 20, 90).
            _transform.localRotation = MathUtil.Euler(Pick(values, animated, 7, _restEuler.X), Pick(values, animated, 8, _restEuler.Y),
                Pick(values, animated, 9, _restEuler.Z));
        }
        if (Any(animated, 10, 3))
        {
            var s = _transform.localScale;
            _transform.localScale = new Vector3(Pick(values, animated, 10, s.X), Pick(values, animated, 11, s.Y), Pick(values, animated, 12, s.Z));
        }
    }
}
