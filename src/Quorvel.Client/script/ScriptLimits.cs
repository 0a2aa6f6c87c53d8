using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// The limits of the next script environment: the memory the scripts may hold and how long one call into them may
/// run. The player sets them from its command line; scripts never see this class (they could lift their own limits).
/// </summary>
[ScriptHidden]
public static class ScriptLimits
{
    /// <summary>Bytes; 0 for no limit.</summary>
    public static long MemoryLimitBytes { get; set; } = LuaEnv.DefaultMemoryLimit;

    /// <summary>Per call from native code into scripts; <see cref="TimeSpan.Zero"/> turns the watchdog off.</summary>
    public static TimeSpan CallBudget { get; set; } = LuaEnv.DefaultScriptTimeBudget;
}
