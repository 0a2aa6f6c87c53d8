/*
 * Gives the base decorator its test and a repeating clock timer, whose ticks call Evaluate to
 * apply the stop rule.
 */
namespace BehaviourTrees;

/// <summary>Runs the child when a test answers true; while watching, tests again every interval ± variance.</summary>
public sealed class Condition : ObservingDecorator
{
    readonly Func<bool> _condition;
    readonly double _checkInterval;
    readonly double _checkVariance;
    /// <summary>
    /// Held in a field so the timer is removed with the same delegate it was added with.
    /// </summary>
    readonly Action _evaluate;

    public Condition(Func<bool> condition, double checkInterval, double checkVariance, Stops stops, Node? decoratee)
        : base("Condition", stops, decoratee)
    {
        _condition = condition;
        _checkInterval = checkInterval;
        _checkVariance = checkVariance;
        _evaluate = Evaluate;
    }

    /// <summary>
    /// The -1 keeps the timer repeating until StopObserving removes it.
    /// </summary>
    protected override void StartObserving() => Clock.AddTimer(_checkInterval, _checkVariance, -1, _evaluate);
    protected override void StopObserving() => Clock.RemoveTimer(_evaluate);
    protected override bool IsConditionMet() => _condition();
}
