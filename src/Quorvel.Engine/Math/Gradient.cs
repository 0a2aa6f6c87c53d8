namespace Quorvel.Engine;

/// <summary>
/// A colour over a time from 0 to 1, from colour keys and separate alpha keys. Without keys it is opaque white;
/// before the first key and after the last the end values hold.
/// </summary>
[Serializable]
public sealed class Gradient
{
    public GradientColorKey[] colorKeys = [];
    public GradientAlphaKey[] alphaKeys = [];
    public GradientMode mode;

    public Gradient() { }

    public Gradient(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>Replaces the keys, sorted by time.</summary>
    public void SetKeys(GradientColorKey[] colors, GradientAlphaKey[] alphas)
    {
        colorKeys = (GradientColorKey[])(colors ?? []).Clone();
        alphaKeys = (GradientAlphaKey[])(alphas ?? []).Clone();
        Array.Sort(colorKeys, static (a, b) => a.time.CompareTo(b.time));
        Array.Sort(alphaKeys, static (a, b) => a.time.CompareTo(b.time));
    }

    /// <summary>A gradient from one colour (with its alpha) to another.</summary>
    public static Gradient Between(Color from, Color to) => new(
        [new GradientColorKey(from, 0f), new GradientColorKey(to, 1f)],
        [new GradientAlphaKey(from.a, 0f), new GradientAlphaKey(to.a, 1f)]);

    public Color Evaluate(float time)
    {
        var c = EvaluateColor(time);
        c.a = EvaluateAlpha(time);
        return c;
    }

    Color EvaluateColor(float t)
    {
        var keys = colorKeys;
        if (keys.Length == 0)
            return Color.white;
        var (below, above) = Neighbours(keys, t);
        if (below < 0) return keys[above].color;
        if (above < 0 || mode == GradientMode.Fixed) return keys[below].color;
        return Color.Lerp(keys[below].color, keys[above].color, Fraction(keys[below].time, keys[above].time, t));
    }

    float EvaluateAlpha(float t)
    {
        var keys = alphaKeys;
        if (keys.Length == 0)
            return 1f;
        var (below, above) = Neighbours(keys, t);
        if (below < 0) return keys[above].alpha;
        if (above < 0 || mode == GradientMode.Fixed) return keys[below].alpha;
        return MathUtil.LerpUnclamped(keys[below].alpha, keys[above].alpha, Fraction(keys[below].time, keys[above].time, t));
    }

    static float Fraction(float from, float to, float t) => to > from ? (t - from) / (to - from) : 0f;

    /// <summary>The last key at or before <paramref name="t"/> and the first after it (-1 when none). Keys from data
    /// need not be sorted, so this scans rather than assume an order.</summary>
    static (int Below, int Above) Neighbours<T>(T[] keys, float t) where T : struct, IGradientKey
    {
        int below = -1, above = -1;
        for (int i = 0; i < keys.Length; i++)
        {
            float time = keys[i].Time;
            if (time <= t && (below < 0 || time >= keys[below].Time)) below = i;
            if (time > t && (above < 0 || time < keys[above].Time)) above = i;
        }
        return (below, above);
    }
}

/// <summary>What the key search of a gradient reads of either kind of key.</summary>
internal interface IGradientKey
{
    float Time { get; }
}
