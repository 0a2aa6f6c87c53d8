/*
 * Names two layout directions for scripts; an unset field reads as Horizontal.
 */
using Quorvel.Lua;

namespace Quorvel.Client;

[ScriptVisible]
public enum VirtualListLayoutType
{
    Horizontal = 0,
    Vertical = 1,
}
