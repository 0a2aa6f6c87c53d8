using Quorvel.Client.Internal;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>JSON text to script tables and back, for the scripts.</summary>
[ScriptVisible]
public static class LuaJson
{
    /// <summary>
    /// A new table from JSON text: arrays become sequences from 1, object keys that are 32-bit integers become
    /// integer keys, integral numbers integers. None when the text does not parse or is not an object or array.
    /// </summary>
    public static LuaTable? decode(LuaEnv env, string json)
    {
        var parsed = JsonPlainData.Parse(json);
        // An object or array converts to a map or list, never to none.
        return parsed is null ? null : env.CreateTable(JsonPlainData.ToScriptData(parsed)!);
    }

    /// <summary>
    /// JSON text of a table: an array when its keys are exactly 1..n (an empty table too), else an object.
    /// Functions and native objects are left out.
    /// </summary>
    public static string encode(LuaTable table) => JsonPlainData.Write(table.ToPlainData());

    /// <summary>Replaces escape sequences (\n, \t, \u0041 …) by the characters they stand for.</summary>
    public static string UnEscape(string json) => JsonPlainData.UnEscape(json);

    /// <summary>Raises a script error whose message is <paramref name="str"/>.</summary>
    public static void InvalidStream(string str) => throw new LuaException(str);
}
