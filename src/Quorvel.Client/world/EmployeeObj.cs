using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Where staff appear and where they wait.</summary>
[ScriptVisible]
public class EmployeeObj : SceneRefTag
{
    public List<GameObject?> bornPos = new();
    public List<GameObject?> waitPos = new();

    public override string refTag { get => "employee"; set { } }
}
