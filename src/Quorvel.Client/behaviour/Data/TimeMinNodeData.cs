/*
 * Builds a TimeMin from the stored limit, variation and flag over the first child, or over null
 * when there is none.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Makes its child's run last a minimum time.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class TimeMinNodeData : NodeDataBase
{
    public TimeMin? mTimeMin;
    public double limit;
    public double randomVariation;
    public bool waitOnFailure;

    internal override Node? Build(IReadOnlyList<Node> children) => mTimeMin = new TimeMin(limit, randomVariation, waitOnFailure, First(children));
}
