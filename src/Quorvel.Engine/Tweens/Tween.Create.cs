using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

// Making tweens. Each one starts playing at once; chain settings from TweenSettings on the result.
public abstract partial class Tween
{
    /// <summary>Tweens a value read by <paramref name="getter"/> and written by <paramref name="setter"/> to <paramref name="end"/>.
    /// Give it a target with <see cref="TweenSettings.SetTarget{T}"/> when the setter writes to an engine object,
    /// so the tween stops when that object is destroyed.</summary>
    public static ValueTween<float> Value(Func<float> getter, Action<float> setter, float end, float seconds)
        => Run(new DelegateTween<float, FloatTweenMath>(getter, setter, end, seconds));

    public static ValueTween<Vector2> Value(Func<Vector2> getter, Action<Vector2> setter, Vector2 end, float seconds)
        => Run(new DelegateTween<Vector2, Vector2TweenMath>(getter, setter, end, seconds));

    public static ValueTween<Vector3> Value(Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float seconds)
        => Run(new DelegateTween<Vector3, Vector3TweenMath>(getter, setter, end, seconds));

    public static ValueTween<Color> Value(Func<Color> getter, Action<Color> setter, Color end, float seconds)
        => Run(new DelegateTween<Color, ColorTweenMath>(getter, setter, end, seconds));

    public static ValueTween<Quaternion> Value(Func<Quaternion> getter, Action<Quaternion> setter, Quaternion end, float seconds)
        => Run(new DelegateTween<Quaternion, QuaternionTweenMath>(getter, setter, end, seconds));

    /// <summary>
    /// Tweens a property of <paramref name="owner"/>; the owner is the target, and an engine-object owner stops the
    /// tween when destroyed. This is the way to add a tween for a new kind of property in one line, with static
    /// accessors that allocate nothing:
    /// <code>
    /// public static ValueTween&lt;float&gt; TweenAlpha(this Widget w, float to, float seconds)
    ///     => Tween.Property(w, static x => x.alpha, static (x, v) => x.alpha = v, to, seconds);
    /// </code>
    /// </summary>
    public static ValueTween<float> Property<TOwner>(TOwner owner, Func<TOwner, float> getter, Action<TOwner, float> setter, float end, float seconds)
        where TOwner : class
        => Run(new PropertyTween<TOwner, float, FloatTweenMath>(owner, getter, setter, end, seconds));

    public static ValueTween<Vector2> Property<TOwner>(TOwner owner, Func<TOwner, Vector2> getter, Action<TOwner, Vector2> setter, Vector2 end, float seconds)
        where TOwner : class
        => Run(new PropertyTween<TOwner, Vector2, Vector2TweenMath>(owner, getter, setter, end, seconds));

    public static ValueTween<Vector3> Property<TOwner>(TOwner owner, Func<TOwner, Vector3> getter, Action<TOwner, Vector3> setter, Vector3 end, float seconds)
        where TOwner : class
        => Run(new PropertyTween<TOwner, Vector3, Vector3TweenMath>(owner, getter, setter, end, seconds));

    public static ValueTween<Color> Property<TOwner>(TOwner owner, Func<TOwner, Color> getter, Action<TOwner, Color> setter, Color end, float seconds)
        where TOwner : class
        => Run(new PropertyTween<TOwner, Color, ColorTweenMath>(owner, getter, setter, end, seconds));

    public static ValueTween<Quaternion> Property<TOwner>(TOwner owner, Func<TOwner, Quaternion> getter, Action<TOwner, Quaternion> setter, Quaternion end, float seconds)
        where TOwner : class
        => Run(new PropertyTween<TOwner, Quaternion, QuaternionTweenMath>(owner, getter, setter, end, seconds));

    /// <summary>Tweens Euler angles (degrees) angle by angle: towards an absolute end each angle goes the short way
    /// round; a relative change is taken as given (a change of 360 is a full turn).</summary>
    public static ValueTween<Vector3> EulerAngles<TOwner>(TOwner owner, Func<TOwner, Vector3> getter, Action<TOwner, Vector3> setter, Vector3 end, float seconds)
        where TOwner : class
        => Run(new PropertyTween<TOwner, Vector3, EulerAnglesTweenMath>(owner, getter, setter, end, seconds));

    /// <summary>An empty sequence, playing: fill it in the same frame, before it starts.</summary>
    public static TweenSequence Sequence() => Run(new TweenSequence());

    private protected static TTween Run<TTween>(TTween tween) where TTween : Tween
    {
        TweenScheduler.Add(tween);
        return tween;
    }
}
