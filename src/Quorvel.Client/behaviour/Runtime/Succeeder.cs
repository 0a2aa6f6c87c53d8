namespace BehaviourTrees;

/// <summary>Runs the child and succeeds, whatever its result.</summary>
public sealed class Succeeder : Decorator
{
    public Succeeder(Node? decoratee) : base("Succeeder", decoratee) { }

    protected override void DoStart() => StartDecoratee();

    protected override void DoChildStopped(Node child, bool success) => Stopped(true);
}
