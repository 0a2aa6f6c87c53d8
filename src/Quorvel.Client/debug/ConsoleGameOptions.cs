using System.Globalization;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// The options of the debug console, defined by the scripts: an init function that the console calls each time it
/// lists the options, and which adds them one by one.
/// </summary>
[ScriptVisible]
public static class ConsoleGameOptions
{
    public static List<ConsoleGameOptionStruct> _options = new();
    public static LuaFunctionRef? _initFunc;

    public static void initAddFunctions(LuaFunctionRef? luaFunction) => _initFunc = luaFunction;

    /// <summary>Adds an option; <paramref name="value"/> is converted by its kind, and a value that does not convert is an error to the script.</summary>
    public static void AddDebuggerOption(ConsoleGameOptionsEnum optionEnum, string category, string name, string? value, LuaFunctionRef? luaFunction,
        double minValue, double maxValue, double increment)
    {
        _options.Add(new ConsoleGameOptionStruct
        {
            category = category,
            name = name,
            value = Convert(optionEnum, value ?? string.Empty, name),
            minValue = minValue,
            maxValue = maxValue,
            increment = increment,
            typeEnum = optionEnum,
            callback = luaFunction,
        });
    }

    /// <summary>The options, made afresh by the scripts' init function (none without one).</summary>
    public static List<ConsoleGameOptionStruct> GetConsoleGameOptionList()
    {
        _options.Clear();
        _initFunc?.Call();
        return _options;
    }

    public static void ClearConsoleGameOptionList() => _options.Clear();

    public static void Clear()
    {
        _initFunc?.Dispose();
        _initFunc = null;
        _options.Clear();
    }

    static object? Convert(ConsoleGameOptionsEnum kind, string text, string name)
    {
        var invariant = CultureInfo.InvariantCulture;
        bool ok = true;
        object? converted = kind switch
        {
            ConsoleGameOptionsEnum.Float => (ok = float.TryParse(text, NumberStyles.Float, invariant, out var f)) ? f : null,
            ConsoleGameOptionsEnum.Double => (ok = double.TryParse(text, NumberStyles.Float, invariant, out var d)) ? d : null,
            ConsoleGameOptionsEnum.Int => (ok = int.TryParse(text, NumberStyles.Integer, invariant, out var i)) ? i : null,
            ConsoleGameOptionsEnum.Bool => (ok = bool.TryParse(text, out var b)) ? b : null,
            ConsoleGameOptionsEnum.String => text,
            _ => null,
        };
        if (!ok)
            throw new LuaException($"debug option {name}: '{text}' is not a {kind} value");
        return converted;
    }
}
