using BehaviourTrees;
using Quorvel.Lua;

namespace Quorvel.Client.Internal;

/// <summary>
/// The runtime types a script meets through a tree component (<see cref="NPBehaviourTree.GetNode"/> and the
/// blackboards), by plain name. The runtime itself knows nothing of the script layer.
/// </summary>
internal static class TreeScriptTypes
{
    static readonly Type[] Types =
    [
        typeof(Node), typeof(Root), typeof(NodeState), typeof(Blackboard), typeof(BlackboardChange), typeof(SharedBlackboards),
        typeof(Clock), typeof(TaskResult), typeof(ActionRequest),
    ];

    public static void Register(LuaClassRegistry classes)
    {
        foreach (var type in Types)
            classes.Register(type);
    }
}
