namespace Quorvel.Engine.Internal;

/// <summary>
/// A way from one state to another: taken when all its conditions hold and, with an exit time, once the source
/// state has played that far; it blends over its duration (seconds, or a fraction of the source state's length).
/// </summary>
internal sealed class ControllerTransition(int target, TransitionCondition[] conditions, bool hasExitTime, float exitTime,
    float duration, bool fixedDuration, float offset)
{
    public int Target { get; } = target;
    public TransitionCondition[] Conditions { get; } = conditions;
    public bool HasExitTime { get; } = hasExitTime;
    public float ExitTime { get; } = exitTime;
    public float Duration { get; } = duration;
    public bool FixedDuration { get; } = fixedDuration;

    /// <summary>Normalised time the target state starts at.</summary>
    public float Offset { get; } = offset;
}
