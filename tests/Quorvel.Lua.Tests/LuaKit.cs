using System.Text;

namespace Quorvel.Lua.Tests;

/// <summary>
/// Lua snippet in, trace out: an environment with the test fixtures registered and a global
/// <c>trace(...)</c> that records its arguments (tostring'd, space-separated) as one line.
/// </summary>
public sealed class LuaKit : IDisposable
{
    private readonly List<string> _trace = new();

    public LuaKit()
    {
        Env = new LuaEnv();
        Env.Log = Logs.Add;
        Env.Classes.RegisterMarked(typeof(LuaKit).Assembly);
        Env.SetFunction("_trace", (Action<string>)_trace.Add);
        Env.DoString("""
            function trace(...)
              local parts = {}
              for i = 1, select('#', ...) do parts[i] = tostring((select(i, ...))) end
              _trace(table.concat(parts, ' '))
            end
            """, "=kit");
    }

    public LuaEnv Env { get; }

    public List<string> Logs { get; } = new();

    /// <summary>Runs the snippet and returns the trace lines it wrote, joined with " | ".</summary>
    public string Run(string lua, string chunkName = "=test")
    {
        _trace.Clear();
        Env.DoString(lua, chunkName);
        return string.Join(" | ", _trace);
    }

    /// <summary>Runs native code that calls into the scripts and returns the trace lines they wrote, joined with " | ".</summary>
    public string During(Action native)
    {
        _trace.Clear();
        native();
        return string.Join(" | ", _trace);
    }

    public string RunBuffer(byte[] chunk, string chunkName = "=buffer")
    {
        _trace.Clear();
        Env.DoBuffer(chunk, chunkName);
        return string.Join(" | ", _trace);
    }

    /// <summary>Runs the snippet under pcall and returns the error message (the test fails if there is none).</summary>
    public string Error(string lua)
    {
        _trace.Clear();
        var msg = Env.DoString<string?>($"local ok, e = pcall(function()\n{lua}\nend) if ok then return nil end return tostring(e)", "=test");
        Assert.True(msg is not null, $"no error from: {lua}");
        return msg!;
    }

    public void Dispose()
    {
        if (!Env.IsDisposed) Env.Dispose();
    }

    public static byte[] Utf8(string s) => Encoding.UTF8.GetBytes(s);
}
