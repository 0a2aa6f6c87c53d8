using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client.Internal;

/// <summary>
/// Calls a callback that a script set on a widget, so that a raising function costs one log line (with the
/// script's traceback) and the widget carries on.
/// </summary>
internal static class WidgetCallbacks
{
    public static void Invoke(Action? callback, EngineObject owner, string what)
    {
        if (callback is null)
            return;
        try { callback(); }
        catch (Exception e) { Log(owner, what, e); }
    }

    public static void Invoke<T>(Action<T>? callback, T arg, EngineObject owner, string what)
    {
        if (callback is null)
            return;
        try { callback(arg); }
        catch (Exception e) { Log(owner, what, e); }
    }

    /// <summary>The callback's answer; false when it raised.</summary>
    public static bool Ask(Func<bool> callback, EngineObject owner, string what)
    {
        try { return callback(); }
        catch (Exception e)
        {
            Log(owner, what, e);
            return false;
        }
    }

    static void Log(EngineObject owner, string what, Exception e)
    {
        string trace = e is LuaScriptException { LuaTraceback: { } tb } ? "\n" + tb : "";
        GLog.LogError($"{owner.GetType().Name} {owner.name}: {what} failed: {e.Message}{trace}");
    }
}
