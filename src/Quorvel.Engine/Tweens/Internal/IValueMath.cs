namespace Quorvel.Engine.Internal;

/// <summary>The arithmetic a value tween needs, as static members so each value type gets its own compiled code
/// and nothing is boxed per frame.</summary>
internal interface IValueMath<T>
{
    /// <summary>Unclamped: easings that overshoot go past the ends.</summary>
    static abstract T Interpolate(T from, T to, float t);

    /// <summary>The end of a relative tween: <paramref name="value"/> changed by <paramref name="change"/>.</summary>
    static abstract T Offset(T value, T change);

    /// <summary>How far apart two values are, for speed-based tweens.</summary>
    static abstract float Distance(T from, T to);

    /// <summary>The end actually aimed for when the caller asks for <paramref name="to"/>.</summary>
    static virtual T Toward(T from, T to) => to;
}
