using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Space around the cards of a scroll pool, in pixels.</summary>
[Serializable, ScriptVisible]
public sealed class Padding
{
    public int left;
    public int right;
    public int top;
    public int bottom;
}
