/*
 * Takes the larger absolute end width or, when the curve has keys, the largest absolute key value,
 * so negative widths count by size.
 */
namespace Quorvel.Engine.Internal;

/// <summary>The widest a line gets, for its bounds.</summary>
internal static class LineWidths
{
    public static float Widest(AnimationCurve? curve, float startWidth, float endWidth)
    {
        if (curve is not { length: > 0 })
            return MathF.Max(MathF.Abs(startWidth), MathF.Abs(endWidth));
        float widest = 0f;
        for (int i = 0; i < curve.length; i++)
            widest = MathF.Max(widest, MathF.Abs(curve[i].value));
        return widest;
    }
}
