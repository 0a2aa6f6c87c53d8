/*
 * Binds a script test through the registered tree and builds a WaitForCondition from it, the
 * stored timing and the first child.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Waits for a script test to answer true, then runs its child.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class WaitForConditionNodeData : NodeDataBase
{
    public WaitForCondition? mWaitForCondition;
    public double checkInterval;
    public double randomVariation;
    public string? condition;
    public string? conditionArg;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        // The test needs the tree, so without one the result is null and mWaitForCondition is not
        // set.
        if (Tree is not { } t)
            return null;
        var d = First(children);
        return mWaitForCondition = new WaitForCondition(t.GetBoolFunc(condition, conditionArg), checkInterval, randomVariation, d);
    }
}
