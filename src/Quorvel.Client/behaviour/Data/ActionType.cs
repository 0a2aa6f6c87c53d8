namespace Quorvel.Client;

/// <summary>How an action record's script function is called (see <see cref="NPBehaviourTree"/>'s Get… makers).</summary>
[Quorvel.Lua.ScriptVisible]
public enum ActionType
{
    /// <summary>A plain action: called once, the task succeeds.</summary>
    Action = 0,
    /// <summary>A test: its answer is the task's result.</summary>
    BoolFunc = 1,
    /// <summary>Called every update with whether the task is being stopped; answers a task result.</summary>
    BoolResultFunc = 2,
    /// <summary>Called with a request (start, update, cancel); answers a task result.</summary>
    RequestResultFunc = 3,
}
