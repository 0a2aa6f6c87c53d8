using Quorvel.Client.Internal;
using Quorvel.Lua;

namespace Quorvel.Client;

public sealed partial class Game
{
    /// <summary>Set to true in the scripts' globals, in this order, before any script runs.</summary>
    static readonly string[] GlobalFlags = ["_ANDROID", "_PUBLISH", "_CPA", "_OVERSEAS", "_SERVERLESS"];

    /// <summary>
    /// The module the scripts start with: the game's "main", or a demo module (e.g. "demos.world") that a player
    /// asked for. Only module names are accepted, so a caller cannot turn it into other Lua code.
    /// </summary>
    public static string EntryModule
    {
        get => _entryModule;
        set => _entryModule = IsModuleName(value) ? value : throw new ArgumentException($"'{value}' is not a module name.", nameof(value));
    }
    static string _entryModule = Defines.LuaEntryFileName;

    /// <summary>Dotted names of letters, digits and underscores, the form <c>require</c> resolves.</summary>
    public static bool IsModuleName(string? name)
        => !string.IsNullOrEmpty(name) && name.Split('.').All(part => part.Length > 0 && part.All(c => char.IsAsciiLetterOrDigit(c) || c == '_'));

    /// <summary>The script environment; none before the scripts start and after <see cref="DisposeLuaEnv"/>.</summary>
    public static LuaEnv? currentLuaEnv;

    /// <summary>
    /// Creates the script environment and runs the entry module. A script error there is logged with its traceback;
    /// the host keeps running (the boot screen stays, so the player sees the game did not start).
    /// </summary>
    public static void initLua()
    {
        var env = ScriptEnvironment.Create();
        currentLuaEnv = env;
        foreach (var flag in GlobalFlags)
            env.SetGlobal(flag, true);
        ScriptEnvironment.UseModuleLoader(env, LuaFilePicker.Load);
        try
        {
            env.DoString("require '" + EntryModule + "'", "chunk");
        }
        catch (LuaScriptException e)
        {
            GLog.LogError(e.LuaTraceback is null ? e.Message : e.Message + "\n" + e.LuaTraceback);
        }
    }

    static void TickLua() => currentLuaEnv?.Tick();

    /// <summary>Releases every handle the environment gave out (their delegates become logged no-ops), then closes it.</summary>
    public static void DisposeLuaEnv()
    {
        if (currentLuaEnv is { } env)
        {
            env.ReleaseAllHandles();
            env.Dispose();
        }
        currentLuaEnv = null;
    }
}
