/*
 * Turns an action record into a runtime task, with actionType choosing which maker of the
 * registered tree binds the script function and its argument.
 */
using BehaviourTrees;

namespace Quorvel.Client;

/// <summary>An action task bound to a script function, called as its <see cref="actionType"/> says.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class ActionNodeData : NodeDataBase
{
    public ActionTask? m_ActionNode;
    public ActionType actionType;
    public string? action;
    public string? actionArg;

    internal override Node? Build(IReadOnlyList<Node> children)
    {
        // The function can only be bound through the tree, so without one no task is built.
        if (Tree is not { } t)
            return null;
        // An undeclared kind, such as 4, raises an error naming this record's id.
        return m_ActionNode = actionType switch
        {
            ActionType.Action => new ActionTask(t.GetAction(action, actionArg)),
            ActionType.BoolFunc => new ActionTask(t.GetBoolFunc(action, actionArg)),
            ActionType.BoolResultFunc => new ActionTask(t.GetResultFunc(action, actionArg)),
            ActionType.RequestResultFunc => new ActionTask(t.GetResultFuncByRequest(action, actionArg)),
            _ => throw new FormatException($"action record {id}: no action kind {(int)actionType}"),
        };
    }
}
