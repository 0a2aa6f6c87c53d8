namespace Quorvel.Client;

/// <summary>Which kind of runtime node a tree record becomes.</summary>
[Quorvel.Lua.ScriptVisible]
public enum NodeType
{
    Composite = 0,
    Decorator = 1,
    Task = 2,
}
