namespace BehaviourTrees;

/// <summary>Runs until stopped; then succeeds or fails as configured.</summary>
public sealed class WaitUntilStopped : Leaf
{
    readonly bool _successWhenStopped;

    public WaitUntilStopped(bool successWhenStopped = false) : base("WaitUntilStopped") => _successWhenStopped = successWhenStopped;

    protected override void DoStart() { }

    protected override void DoStop() => Stopped(_successWhenStopped);
}
