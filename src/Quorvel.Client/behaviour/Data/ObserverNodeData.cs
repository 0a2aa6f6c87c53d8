/*
 * Binds two script actions through the registered tree and hands them, with the first child, to an
 * Observer.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>Tells script actions when its child starts and stops.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class ObserverNodeData : NodeDataBase
{
    public Observer? mObserver;
    public string? onStart;
    public string? startArg;
    public string? onStop;
    public string? stopArg;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        // Neither action can be bound without the tree, so no node is built.
        if (Tree is not { } t)
            return null;
        var d = First(children);
        return mObserver = new Observer(t.GetAction(onStart, startArg), t.GetBoolAction(onStop, stopArg), d);
    }
}
