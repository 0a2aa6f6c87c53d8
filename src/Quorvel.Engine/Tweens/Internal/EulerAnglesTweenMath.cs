using System.Numerics;

namespace Quorvel.Engine.Internal;

/// <summary>
/// Rotations as Euler angles in degrees, interpolated angle by angle. Towards an absolute target each angle takes
/// the short way round (350 to 10 turns 20 degrees, not 340); a relative change is taken as given, so a change
/// of 360 makes a full turn.
/// </summary>
internal struct EulerAnglesTweenMath : IValueMath<Vector3>
{
    public static Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public static Vector3 Offset(Vector3 value, Vector3 change) => value + change;
    public static float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);

    public static Vector3 Toward(Vector3 from, Vector3 to)
        => from + new Vector3(ShortDelta(to.X - from.X), ShortDelta(to.Y - from.Y), ShortDelta(to.Z - from.Z));

    static float ShortDelta(float degrees)
    {
        float d = degrees % 360f;
        if (d > 180f)
            d -= 360f;
        else if (d < -180f)
            d += 360f;
        return d;
    }
}
