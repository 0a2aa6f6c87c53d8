namespace BehaviourTrees;

/// <summary>Runs the child and reports the opposite of its result.</summary>
public sealed class Inverter : Decorator
{
    public Inverter(Node? decoratee) : base("Inverter", decoratee) { }

    protected override void DoStart() => StartDecoratee();

    protected override void DoChildStopped(Node child, bool success) => Stopped(!success);
}
