namespace Quorvel.Engine;

public enum NavMeshPathStatus
{
    /// <summary>The path reaches the destination.</summary>
    PathComplete = 0,
    /// <summary>The destination cannot be reached: the path ends at the reachable point nearest to it.</summary>
    PathPartial = 1,
    /// <summary>There is no path (no navigation mesh under the start).</summary>
    PathInvalid = 2,
}
