/*
 * Builds a node from the stored flag alone; children linked to the record are ignored, since Build
 * never reads them.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Runs until stopped.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class WaitUntilStoppedNodeData : NodeDataBase
{
    public WaitUntilStopped? mWaitUntilStopped;
    public bool sucessWhenStopped;

    internal override Node? Build(IReadOnlyList<Node> children) => mWaitUntilStopped = new WaitUntilStopped(sucessWhenStopped);
}
