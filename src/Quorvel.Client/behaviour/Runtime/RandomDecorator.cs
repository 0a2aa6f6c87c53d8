/*
 * Draws once per start, then either runs the child and passes on its result or fails.
 */
namespace BehaviourTrees;

/// <summary>Runs the child with a probability (0..1); fails otherwise.</summary>
public sealed class RandomDecorator : Decorator
{
    readonly double _probability;

    public RandomDecorator(double probability, Node? decoratee) : base("Random", decoratee) => _probability = probability;

    protected override void DoStart()
    {
        // NextDouble stays below 1, so probability 1 always runs the child and 0 never does.
        if (Clock.Random.NextDouble() < _probability)
            StartDecoratee();
        else
            Stopped(false);
    }

    protected override void DoChildStopped(Node child, bool success) => Stopped(success);
}
