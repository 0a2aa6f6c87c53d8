namespace Quorvel.Client;

/// <summary>The kind of value a debug-console option holds.</summary>
[Quorvel.Lua.ScriptVisible]
public enum ConsoleGameOptionsEnum
{
    Float = 0,
    Double = 1,
    Int = 2,
    String = 3,
    Bool = 4,
    Function = 5,
}
