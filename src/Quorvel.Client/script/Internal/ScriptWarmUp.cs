namespace Quorvel.Client.Internal;

/// <summary>
/// Runs the script bridge's first-use work once in a throwaway environment, so that the game's own environment
/// later finds it done: the native Lua library loaded, the entry points between Lua and .NET compiled, and a value
/// type's members (class lookup, constructor, field, static property and method, instance method) resolved into
/// the member cache every environment shares. It touches only values, never the engine world, and says nothing.
/// </summary>
internal static class ScriptWarmUp
{
    const string Script = """
        local V = CS.Vector3
        local v = V(1, 2, 3)
        return v.x + V.zero.y + V.Distance(v, V.one) + #v:ToString()
        """;

    /// <summary>The number the script made of what it read; throws when the bridge fails on it.</summary>
    public static double Run()
    {
        using var env = ScriptEnvironment.Create();
        env.Log = null;
        env.Print = null;
        return env.DoString<double>(Script, "=warm-up");
    }
}
