/*
 * Supplies unclamped, straight-line Vector2 arithmetic to the tweens that take it as a type
 * argument.
 */
using System.Numerics;

namespace Quorvel.Engine.Internal;

internal struct Vector2TweenMath : IValueMath<Vector2>
{
    /// <summary>
    /// An eased t above 1 overshoots: 0 to 10 at 1.2 gives 12.
    /// </summary>
    public static Vector2 Interpolate(Vector2 from, Vector2 to, float t) => from + (to - from) * t;
    public static Vector2 Offset(Vector2 value, Vector2 change) => value + change;
    public static float Distance(Vector2 from, Vector2 to) => Vector2.Distance(from, to);
}
