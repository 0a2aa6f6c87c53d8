using Quorvel.Engine;

namespace Quorvel.Client.Internal;

/// <summary>The focus zoom of the tutorial masks: a progress from 1 to 0 over half a second, easing out, so a hole
/// starts large and closes onto its target.</summary>
internal static class FocusZoom
{
    const float Seconds = 0.5f;

    public static Tween Play(Func<float> get, Action<float> set, object target)
    {
        Tween.KillTweensOf(target);
        return Tween.Value(get, set, 0f, Seconds).StartingFrom(1f).WithEasing(Easing.OutCubic).SetTarget(target);
    }

    /// <summary>The breathing of a hole: an amplitude times the sine of the level time at a rate in radians per second.</summary>
    public static float Breath(float rate) => MathF.Sin(Time.timeSinceLevelLoad * rate);
}
