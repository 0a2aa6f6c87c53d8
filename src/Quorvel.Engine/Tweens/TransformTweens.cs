using System.Numerics;
using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

/// <summary>Tweens and shakes of a transform. The transform is the target: <c>Tween.KillTweensOf(transform)</c>
/// finds them, and they stop quietly when its object is destroyed.</summary>
public static class TransformTweens
{
    public static ValueTween<Vector3> TweenPosition(this Transform transform, Vector3 to, float seconds)
        => Tween.Property(transform, static t => t.position, static (t, v) => t.position = v, to, seconds);

    public static ValueTween<Vector3> TweenLocalPosition(this Transform transform, Vector3 to, float seconds)
        => Tween.Property(transform, static t => t.localPosition, static (t, v) => t.localPosition = v, to, seconds);

    /// <summary>Tweens the local scale.</summary>
    public static ValueTween<Vector3> TweenScale(this Transform transform, Vector3 to, float seconds)
        => Tween.Property(transform, static t => t.localScale, static (t, v) => t.localScale = v, to, seconds);

    public static ValueTween<Vector3> TweenScale(this Transform transform, float to, float seconds)
        => transform.TweenScale(new Vector3(to), seconds);

    /// <summary>Turns to a world rotation along the shortest arc.</summary>
    public static ValueTween<Quaternion> TweenRotation(this Transform transform, Quaternion to, float seconds)
        => Tween.Property(transform, static t => t.rotation, static (t, v) => t.rotation = v, to, seconds);

    /// <summary>Turns to world Euler angles (degrees), each the short way round; relative, any change (360 for a full turn).</summary>
    public static ValueTween<Vector3> TweenRotation(this Transform transform, Vector3 eulerDegrees, float seconds)
        => Tween.EulerAngles(transform, static t => t.eulerAngles, static (t, v) => t.eulerAngles = v, eulerDegrees, seconds);

    public static ValueTween<Quaternion> TweenLocalRotation(this Transform transform, Quaternion to, float seconds)
        => Tween.Property(transform, static t => t.localRotation, static (t, v) => t.localRotation = v, to, seconds);

    public static ValueTween<Vector3> TweenLocalRotation(this Transform transform, Vector3 eulerDegrees, float seconds)
        => Tween.EulerAngles(transform, static t => t.localEulerAngles, static (t, v) => t.localEulerAngles = v, eulerDegrees, seconds);

    /// <summary>
    /// Shakes the world position about where it is when the shake starts, and ends exactly there.
    /// <paramref name="vibrato"/>: jolts per second; <paramref name="randomness"/>: 0 (to and fro along one line) to 180
    /// degrees (any direction); <paramref name="fadeOut"/>: the jolts shrink to nothing by the end.
    /// </summary>
    public static Tween ShakePosition(this Transform transform, float seconds, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => transform.ShakePosition(seconds, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>As the uniform shake, with a strength per axis (a zero axis does not move).</summary>
    public static Tween ShakePosition(this Transform transform, float seconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(transform, local: false, seconds, strength, vibrato, randomness, fadeOut);

    public static Tween ShakeLocalPosition(this Transform transform, float seconds, float strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => transform.ShakeLocalPosition(seconds, new Vector3(strength), vibrato, randomness, fadeOut);

    public static Tween ShakeLocalPosition(this Transform transform, float seconds, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
        => Shake(transform, local: true, seconds, strength, vibrato, randomness, fadeOut);

    static Tween Shake(Transform transform, bool local, float seconds, Vector3 strength, int vibrato, float randomness, bool fadeOut)
    {
        var shake = new PositionShake(transform, local, seconds, strength, vibrato, randomness, fadeOut);
        TweenScheduler.Add(shake);
        return shake;
    }
}
