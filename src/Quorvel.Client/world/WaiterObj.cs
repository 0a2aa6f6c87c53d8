using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Where waiters appear and where they wait.</summary>
[ScriptVisible]
public class WaiterObj : EmployeeObj
{
    public override string refTag { get => "waiter"; set { } }
}
