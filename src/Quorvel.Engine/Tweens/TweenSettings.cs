using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>
/// Chained settings for any tween, returning it as its own type. Set them in the frame the tween is made:
/// timing settings (delay, loops, duration) have no effect once it has started or has been placed in a sequence.
/// </summary>
public static class TweenSettings
{
    public static T WithEasing<T>(this T tween, Easing easing) where T : Tween
    {
        tween.EasingKind = easing;
        tween.EasingCurve = null;
        return tween;
    }

    /// <summary>Eases by a custom curve over 0..1 (values past 1 overshoot).</summary>
    public static T WithEasing<T>(this T tween, IEasingCurve curve) where T : Tween
    {
        tween.EasingCurve = curve ?? throw new ArgumentNullException(nameof(curve));
        return tween;
    }

    public static T WithEasing<T>(this T tween, Func<float, float> curve) where T : Tween
        => tween.WithEasing(new FuncEasingCurve(curve ?? throw new ArgumentNullException(nameof(curve))));

    /// <summary>Waits this many seconds before starting (once, not before each loop).</summary>
    public static T WithDelay<T>(this T tween, float seconds) where T : Tween
    {
        if (CanChangeTiming(tween))
            tween.DelaySeconds = MathF.Max(0f, seconds);
        return tween;
    }

    /// <summary>Plays <paramref name="count"/> times (-1: for ever, never completing).</summary>
    public static T WithLoops<T>(this T tween, int count, TweenLoopMode mode = TweenLoopMode.Restart) where T : Tween
    {
        if (CanChangeTiming(tween))
        {
            tween.LoopCount = count < 0 ? -1 : Math.Max(1, count);
            tween.LoopMode = mode;
        }
        return tween;
    }

    /// <summary>Advances by unscaled frame time, so it keeps moving while the game's time scale is 0.</summary>
    public static T IgnoringTimeScale<T>(this T tween, bool ignore = true) where T : Tween
    {
        tween.IgnoresTimeScale = ignore;
        return tween;
    }

    /// <summary>What <see cref="Tween.KillTweensOf"/> finds this tween by. An engine object as target also stops
    /// the tween when it is destroyed.</summary>
    public static T SetTarget<T>(this T tween, object? target) where T : Tween
    {
        tween.TargetObject = target;
        return tween;
    }

    /// <summary>A second key (a name, a number) that <see cref="Tween.KillTweensOf"/> matches by equality.</summary>
    public static T SetId<T>(this T tween, object? id) where T : Tween
    {
        tween.IdObject = id;
        return tween;
    }

    /// <summary>Adds a callback for the start (after the delay, once).</summary>
    public static T OnStarted<T>(this T tween, Action callback) where T : Tween
        => AddCallback(tween, ref tween.StartedCallback, callback);

    /// <summary>Adds a callback for every frame the tween moves, after the value is written.</summary>
    public static T OnUpdated<T>(this T tween, Action callback) where T : Tween
        => AddCallback(tween, ref tween.UpdatedCallback, callback);

    /// <summary>Adds a callback for the end of the last loop, or <see cref="Tween.Complete"/>: once per completion.</summary>
    public static T OnCompleted<T>(this T tween, Action callback) where T : Tween
        => AddCallback(tween, ref tween.CompletedCallback, callback);

    /// <summary>Adds a callback for the end of the tween's life for any reason: killed, completed (after the
    /// complete callback), its target destroyed, or its sequence killed.</summary>
    public static T OnKilled<T>(this T tween, Action callback) where T : Tween
        => AddCallback(tween, ref tween.KilledCallback, callback);

    static T AddCallback<T>(T tween, ref Action? slot, Action callback) where T : Tween
    {
        slot += callback ?? throw new ArgumentNullException(nameof(callback));
        return tween;
    }

    static bool CanChangeTiming(Tween tween) => !tween.HasStarted && tween.Parent is null && !tween.IsKilled;
}
