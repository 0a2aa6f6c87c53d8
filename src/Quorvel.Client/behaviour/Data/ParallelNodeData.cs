using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs its children at once, decided by its policies.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class ParallelNodeData : NodeDataBase
{
    public BehaviourTrees.Parallel? mParallel;
    public Policy SuccessPolicy;
    public Policy FailurePolicy;

    internal override Node? Build(IReadOnlyList<Node> children) => mParallel = new BehaviourTrees.Parallel(SuccessPolicy, FailurePolicy, children.ToArray());
}
