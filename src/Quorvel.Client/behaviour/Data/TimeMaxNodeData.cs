/*
 * Builds a TimeMax from the stored limit, variation and flag over the first child; it binds no
 * script function, so it needs no registered tree.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Fails its child's run past a time limit.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class TimeMaxNodeData : NodeDataBase
{
    public TimeMax? mTimeMax;
    public double limit;
    public double randomVariation;
    public bool waitForChildButFailOnLimitReached;

    internal override Node? Build(IReadOnlyList<Node> children) => mTimeMax = new TimeMax(limit, randomVariation, waitForChildButFailOnLimitReached, First(children));
}
