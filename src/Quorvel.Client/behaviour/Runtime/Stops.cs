namespace BehaviourTrees;

/// <summary>What an observing decorator does when its condition changes.</summary>
public enum Stops
{
    /// <summary>Nothing: the condition is tested only when the node starts.</summary>
    None = 0,
    /// <summary>While running, stop itself when the condition no longer holds.</summary>
    Self = 1,
    /// <summary>While not running, stop the lower-priority siblings that run when the condition comes to hold.</summary>
    LowerPriority = 2,
    /// <summary>Both of the above.</summary>
    Both = 3,
    /// <summary>Both, and when lower-priority siblings are stopped, this node starts again at once.</summary>
    ImmediateRestart = 4,
    /// <summary>Lower priority only, restarting this node at once.</summary>
    LowerPriorityImmediateRestart = 5,
}
