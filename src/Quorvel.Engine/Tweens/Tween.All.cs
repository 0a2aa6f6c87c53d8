using Quorvel.Engine.Internal;

namespace Quorvel.Engine;

// Control of many tweens at once. Only top-level tweens are looked at: tweens inside a sequence go with it.
public abstract partial class Tween
{
    static readonly Action<Tween, bool> KillOne = static (t, complete) => t.Kill(complete);

    /// <summary>Running top-level tweens (sequences count as one).</summary>
    public static int RunningCount => TweenScheduler.RunningCount;

    /// <summary>Kills every tween; with <paramref name="complete"/> each jumps to its end first. Returns how many.</summary>
    public static int KillAll(bool complete = false) => TweenScheduler.ForEachMatching(null, KillOne, complete);

    public static int CompleteAll() => KillAll(complete: true);

    /// <summary>Kills the tweens whose target is <paramref name="targetOrId"/> (the same object) or whose id equals it.
    /// Returns how many.</summary>
    public static int KillTweensOf(object targetOrId, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(targetOrId);
        return TweenScheduler.ForEachMatching(targetOrId, KillOne, complete);
    }

    public static int CompleteTweensOf(object targetOrId) => KillTweensOf(targetOrId, complete: true);
}
