using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>Rotations as quaternions: the shortest arc between two orientations.</summary>
internal struct QuaternionTweenMath : IValueMath<Quaternion>
{
    public static Quaternion Interpolate(Quaternion from, Quaternion to, float t) => Quaternion.Normalize(Quaternion.Slerp(from, to, t));

    /// <summary>Turns by <paramref name="change"/> about the rotated object's own axes.</summary>
    public static Quaternion Offset(Quaternion value, Quaternion change) => Quaternion.Normalize(value * change);

    /// <summary>The angle between the two, in degrees.</summary>
    public static float Distance(Quaternion from, Quaternion to)
    {
        float dot = MathF.Min(1f, MathF.Abs(Quaternion.Dot(Quaternion.Normalize(from), Quaternion.Normalize(to))));
        return 2f * MathF.Acos(dot) * MathUtil.Rad2Deg;
    }
}
