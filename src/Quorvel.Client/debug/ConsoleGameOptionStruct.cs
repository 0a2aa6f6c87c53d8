using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>One option of the debug console, as a script defined it.</summary>
[ScriptVisible]
public sealed class ConsoleGameOptionStruct
{
    public string category = string.Empty;
    public string name = string.Empty;
    public object? value;
    public double minValue;
    public double maxValue;
    public double increment;
    public ConsoleGameOptionsEnum typeEnum;
    public LuaFunctionRef? callback;
}
