using Quorvel.Lua;
using EngineLog = Quorvel.Engine.Log;

namespace Quorvel.Client.Internal;

/// <summary>Makes the script environment of a run: the classes scripts reach by name, where their output goes,
/// and how modules are found.</summary>
internal static class ScriptEnvironment
{
    // LuaFilePicker serves "a.b" and "a/b" from one container; keyed by spelling, package.loaded would run it twice.
    const string RequireByModule = """
        local require_as_written = require
        local loaded = package.loaded
        require = function(name)
          if type(name) ~= 'string' then return require_as_written(name) end
          local key = (name:gsub('/', '.'))
          local module = loaded[key]
          if module ~= nil then return module end
          local result, where = require_as_written(name)
          loaded[key] = loaded[name]
          return result, where
        end
        """;

    /// <summary>A new environment with every public framework and engine class, and the value types the scripts use.
    /// Nothing has run in it yet.</summary>
    public static LuaEnv Create()
    {
        var env = new LuaEnv
        {
            Log = EngineLog.Warning,
            Print = GLog.Info,
            MemoryLimit = ScriptLimits.MemoryLimitBytes,
            ScriptTimeBudget = ScriptLimits.CallBudget,
        };
        env.Classes.RegisterMarked(typeof(ScriptEnvironment).Assembly);
        EngineScriptTypes.Register(env.Classes);
        TreeScriptTypes.Register(env.Classes);
        // every other public class of the framework, by plain name on first use; the engine only through its list,
        // since it also holds the host's own machinery (the host, the trust store, the device, file writers)
        env.Classes.RegisterAssembly(typeof(ScriptEnvironment).Assembly);
        return env;
    }

    /// <summary>Serves <c>require</c> from <paramref name="loader"/> (module name → source or byte code, or none),
    /// one module per name whichever separator the script wrote.</summary>
    public static void UseModuleLoader(LuaEnv env, Func<string, byte[]?> loader)
    {
        env.ModuleLoader = loader;
        env.DoString(RequireByModule, "=require");
    }
}
