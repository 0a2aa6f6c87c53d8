using Quorvel.Lua;

namespace Quorvel.Client;

[ScriptVisible]
public enum TweenPlayType
{
    /// <summary>One way.</summary>
    Normal = 0,
    /// <summary>There and back.</summary>
    PingPong = 1,
}
