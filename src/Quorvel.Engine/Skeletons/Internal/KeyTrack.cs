namespace Quorvel.Engine.Internal;

/// <summary>
/// Keys packed in one array, <c>stride</c> numbers each: a time, then the values. Sampling is linear between keys
/// and holds the end keys outside them.
/// </summary>
internal sealed class KeyTrack(float[] packed, int stride)
{
    public int Count => packed.Length / stride;

    public float LastTime => packed.Length == 0 ? 0f : packed[packed.Length - stride];

    /// <summary>Value <paramref name="component"/> (0 for the first value after the time) at <paramref name="time"/>.</summary>
    public float Sample(float time, int component)
    {
        int n = Count;
        if (n == 0)
            return 0f;
        int first = component + 1;
        if (time <= packed[0])
            return packed[first];
        int lastKey = (n - 1) * stride;
        if (time >= packed[lastKey])
            return packed[lastKey + first];
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) >> 1;
            if (packed[mid * stride] <= time)
                lo = mid;
            else
                hi = mid;
        }
        int a = lo * stride, b = hi * stride;
        float t0 = packed[a], t1 = packed[b];
        float s = t1 > t0 ? (time - t0) / (t1 - t0) : 0f;
        return packed[a + first] + (packed[b + first] - packed[a + first]) * s;
    }

    /// <summary>The index of the last key at or before the time, or -1 before the first.</summary>
    public int KeyAt(float time)
    {
        int found = -1;
        for (int i = 0; i < Count && packed[i * stride] <= time; i++)
            found = i;
        return found;
    }
}
