/*
 * Supplies component-wise Vector3 arithmetic as a type argument to tweens such as position and
 * scale.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

internal struct Vector3TweenMath : IValueMath<Vector3>
{
    /// <summary>
    /// t is not clamped, and rounding can leave t = 1 slightly off the end value.
    /// </summary>
    public static Vector3 Interpolate(Vector3 from, Vector3 to, float t) => from + (to - from) * t;
    public static Vector3 Offset(Vector3 value, Vector3 change) => value + change;
    public static float Distance(Vector3 from, Vector3 to) => Vector3.Distance(from, to);
}
