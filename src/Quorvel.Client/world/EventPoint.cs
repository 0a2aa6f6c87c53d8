using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A point of a map event.</summary>
[ScriptVisible]
public class EventPoint : Behaviour
{
    public bool controlPoint;
}
