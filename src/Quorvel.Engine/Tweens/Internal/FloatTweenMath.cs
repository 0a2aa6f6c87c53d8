/*
 * Does unclamped float arithmetic; the absolute distance keeps speed-based durations from going
 * negative when a value falls.
 */
namespace Quorvel.Engine.Internal;

internal struct FloatTweenMath : IValueMath<float>
{
    public static float Interpolate(float from, float to, float t) => from + (to - from) * t;
    public static float Offset(float value, float change) => value + change;
    public static float Distance(float from, float to) => MathF.Abs(to - from);
}
