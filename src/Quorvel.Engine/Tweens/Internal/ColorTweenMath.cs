/*
 * Blends colours without clamping, so overshooting easings extrapolate, and measures distance as
 * the Euclidean length between four-component vectors.
 */
namespace Quorvel.Engine.Internal;

internal struct ColorTweenMath : IValueMath<Color>
{
    public static Color Interpolate(Color from, Color to, float t) => Color.LerpUnclamped(from, to, t);
    public static Color Offset(Color value, Color change) => value + change;
    public static float Distance(Color from, Color to) => System.Numerics.Vector4.Distance(from.ToVector4(), to.ToVector4());
}
