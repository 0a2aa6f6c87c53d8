using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Two transforms and a distance for the scripts to compare.</summary>
[ScriptVisible]
public class CheckDistance : Behaviour
{
    public Transform? obj1;
    public Transform? obj2;
    public float distance;
}
