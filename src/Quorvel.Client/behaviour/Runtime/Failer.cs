namespace BehaviourTrees;

/// <summary>Runs the child and fails, whatever its result.</summary>
public sealed class Failer : Decorator
{
    public Failer(Node? decoratee) : base("Failer", decoratee) { }

    protected override void DoStart() => StartDecoratee();

    protected override void DoChildStopped(Node child, bool success) => Stopped(false);
}
