/*
 * Selects which from/to pair ShaderAnimation blends and which material setter it calls.
 */
using Quorvel.Lua;

namespace Quorvel.Client;

[ScriptVisible]
public enum ShaderAnimationType
{
    Float = 0,
    Vector = 1,
    Color = 2,
}
