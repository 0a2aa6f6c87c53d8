/*
 * Turns a tween's time fraction into eased progress with stateless formulas. Evaluate pins both
 * ends, then picks an inline formula or a helper. Most Out shapes mirror the In shape as 1 - f(1 -
 * t), and most InOut shapes join two half-size pieces at t = 0.5. Back and Elastic results can
 * leave 0..1, so callers must not assume a bounded value.
 */
namespace Quorvel.Engine;

/// <summary>The built-in easings. Every one maps 0 to 0 and 1 to 1 exactly.</summary>
public static class EasingFunctions
{
    const float HalfPi = MathF.PI / 2f;
    const float BackOvershoot = 1.70158f;
    /// <summary>
    /// InOutBack halves its curve's height, so this larger overshoot keeps the dip near 0.1, as
    /// deep as InBack's.
    /// </summary>
    const float BackOvershootInOut = BackOvershoot * 1.525f;
    /// <summary>
    /// Radians per unit of phase: the phase runs as 10t, so one oscillation spans 0.3 of t.
    /// </summary>
    const float ElasticPeriod = 2f * MathF.PI / 3f;
    const float ElasticPeriodInOut = 2f * MathF.PI / 4.5f;

    public static float Evaluate(Easing easing, float t)
    {
        // Pinning the ends keeps float error in the formulas from leaving a tween a hair short of its target.
        if (t <= 0f)
            return 0f;
        if (t >= 1f)
            return 1f;
        // InExpo's formula gives 2^-10, about 0.001, at t = 0, so the guards above also remove a
        // real step. Unlisted enum values act as Linear.
        return easing switch
        {
            Easing.Linear => t,
            Easing.InSine => 1f - MathF.Cos(t * HalfPi),
            Easing.OutSine => MathF.Sin(t * HalfPi),
            Easing.InOutSine => (1f - MathF.Cos(MathF.PI * t)) / 2f,
            Easing.InQuad => t * t,
            Easing.OutQuad => OutPower(t, 2),
            Easing.InOutQuad => InOutPower(t, 2),
            Easing.InCubic => t * t * t,
            Easing.OutCubic => OutPower(t, 3),
            Easing.InOutCubic => InOutPower(t, 3),
            Easing.InQuart => t * t * t * t,
            Easing.OutQuart => OutPower(t, 4),
            Easing.InOutQuart => InOutPower(t, 4),
            Easing.InQuint => t * t * t * t * t,
            Easing.OutQuint => OutPower(t, 5),
            Easing.InOutQuint => InOutPower(t, 5),
            Easing.InExpo => MathF.Pow(2f, 10f * t - 10f),
            Easing.OutExpo => 1f - MathF.Pow(2f, -10f * t),
            Easing.InOutExpo => t < 0.5f ? MathF.Pow(2f, 20f * t - 10f) / 2f : (2f - MathF.Pow(2f, -20f * t + 10f)) / 2f,
            Easing.InCirc => 1f - MathF.Sqrt(1f - t * t),
            Easing.OutCirc => MathF.Sqrt(1f - (t - 1f) * (t - 1f)),
            Easing.InOutCirc => t < 0.5f
                ? (1f - MathF.Sqrt(1f - 4f * t * t)) / 2f
                : (MathF.Sqrt(1f - (2f - 2f * t) * (2f - 2f * t)) + 1f) / 2f,
            Easing.InBack => t * t * ((BackOvershoot + 1f) * t - BackOvershoot),
            Easing.OutBack => 1f - InBackShape(1f - t, BackOvershoot),
            Easing.InOutBack => t < 0.5f
                ? InBackShape(2f * t, BackOvershootInOut) / 2f
                : (2f - InBackShape(2f - 2f * t, BackOvershootInOut)) / 2f,
            Easing.InElastic => -MathF.Pow(2f, 10f * t - 10f) * MathF.Sin((10f * t - 10.75f) * ElasticPeriod),
            Easing.OutElastic => MathF.Pow(2f, -10f * t) * MathF.Sin((10f * t - 0.75f) * ElasticPeriod) + 1f,
            Easing.InOutElastic => t < 0.5f
                ? -(MathF.Pow(2f, 20f * t - 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut)) / 2f
                : MathF.Pow(2f, -20f * t + 10f) * MathF.Sin((20f * t - 11.125f) * ElasticPeriodInOut) / 2f + 1f,
            Easing.InBounce => 1f - OutBounce(1f - t),
            Easing.OutBounce => OutBounce(t),
            Easing.InOutBounce => t < 0.5f ? (1f - OutBounce(1f - 2f * t)) / 2f : (1f + OutBounce(2f * t - 1f)) / 2f,
            _ => t,
        };
    }

    static float OutPower(float t, int power) => 1f - Pow(1f - t, power);

    /// <summary>
    /// The halves meet at 0.5: with power 2, t = 0.25 gives 2 * 0.0625 = 0.125 and t = 0.75 gives 1
    /// - 0.25 / 2 = 0.875.
    /// </summary>
    static float InOutPower(float t, int power)
        => t < 0.5f ? Pow(2f, power - 1) * Pow(t, power) : 1f - Pow(2f - 2f * t, power) / 2f;

    static float Pow(float x, int power)
    {
        float r = x;
        for (int i = 1; i < power; i++)
            r *= x;
        return r;
    }

    /// <summary>
    /// Negative until t reaches overshoot / (overshoot + 1), about 0.63 for InBack, then climbs to
    /// 1.
    /// </summary>
    static float InBackShape(float t, float overshoot) => t * t * ((overshoot + 1f) * t - overshoot);

    static float OutBounce(float t)
    {
        // n equals d squared, so the first parabola reaches exactly 1 at t = 1 / d; changing one
        // alone breaks the joins.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d)
            return n * t * t;
        if (t < 2f / d)
        {
            // Recentres t on this bounce's lowest point: t = 0.5 becomes about -0.045, giving
            // 0.0156 + 0.75 = 0.766.
            t -= 1.5f / d;
            return n * t * t + 0.75f;
        }
        if (t < 2.5f / d)
        {
            t -= 2.25f / d;
            return n * t * t + 0.9375f;
        }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
