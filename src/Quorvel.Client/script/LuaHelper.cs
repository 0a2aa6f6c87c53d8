using System.Collections;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>What scripts need from the host: waiting, enumerations as tables, the back key and the boot screen.</summary>
[ScriptVisible]
public static class LuaHelper
{
    /// <summary>
    /// Waits for <paramref name="y"/> on the shared runner, then calls <paramref name="f"/>: a routine is run to its
    /// end, anything else is a wait instruction (none: the next frame).
    /// </summary>
    public static Coroutine? Yieldk(object? y, Action f) => CoroutineHelper.Run(yieldReturn(y, f));

    /// <summary>The routine of <see cref="Yieldk"/>, not started.</summary>
    public static IEnumerator yieldReturn(object? y, Action f)
    {
        // The scheduler runs a yielded routine nested and waits for it, so one yield serves both cases.
        yield return y;
        f();
    }

    /// <summary>Sets <c>tb[name] = value</c> for every member of the enumeration; returns <paramref name="tb"/>.</summary>
    public static LuaTable TraveEnumToLuaTable(Type eType, LuaTable tb)
    {
        foreach (var name in Enum.GetNames(eType))
            tb.Set(name, Convert.ToInt64(Enum.Parse(eType, name), System.Globalization.CultureInfo.InvariantCulture));
        return tb;
    }

    /// <summary>Adds a back-key handler; handlers are only dropped by the host's clean-up before a restart.</summary>
    public static void RegistOnAndroidBackKey(Action func) => Game.onAndroidBackKey += func;

    public static void UpdateBootingProgress(float percent, string info)
    {
        if (EngineObject.IsAlive(Game.booting))
            Game.booting!.OnProgress(percent, info);
    }

    public static void ShowBootScreen()
    {
        if (HostExists)
            Game.ShowBootScreen();
    }

    public static void CloseBootScreen()
    {
        if (HostExists)
            Game.CloseBootScreen();
    }

    static bool HostExists => GameObject.Find("Game")?.GetComponent<Game>() is not null;
}
