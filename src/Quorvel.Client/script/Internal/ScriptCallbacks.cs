using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Calls script callbacks from engine work (routines, component ticks) so that a raising script is one log line
/// with its traceback and the native work around it carries on.
/// </summary>
internal static class ScriptCallbacks
{
    public static void Report(LuaScriptException e)
        => GLog.LogError(e.LuaTraceback is null ? e.Message : e.Message + "\n" + e.LuaTraceback);

    public static void Invoke<T>(Action<T>? callback, T arg)
    {
        if (callback is null)
            return;
        try
        {
            callback(arg);
        }
        catch (LuaScriptException e)
        {
            Report(e);
        }
    }

    public static void Invoke<T1, T2>(Action<T1, T2>? callback, T1 arg1, T2 arg2)
    {
        if (callback is null)
            return;
        try
        {
            callback(arg1, arg2);
        }
        catch (LuaScriptException e)
        {
            Report(e);
        }
    }
}
