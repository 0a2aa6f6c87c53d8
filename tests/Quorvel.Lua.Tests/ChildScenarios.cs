using KeraLua;

namespace Quorvel.Lua.Tests;

/// <summary>Scenarios run in a child process: a crash there must not take the test host down.</summary>
public static class ChildScenarios
{
    public static int Run(string name)
    {
        switch (name)
        {
            case "pcall-gc":
                PcallThenCollect();
                Console.WriteLine("child ok");
                return 0;
            case "raw-error":
                RawErrorFromCallback();
                Console.WriteLine("child ok");
                return 0;
            case "memory-in-callback":
                OverLimitInsideNativeCalls();
                Console.WriteLine("child ok");
                return 0;
            default:
                Console.Error.WriteLine($"unknown scenario {name}");
                return 2;
        }
    }

    /// <summary>Scripts catch failing native members with pcall, then collect garbage, many times over.</summary>
    private static void PcallThenCollect()
    {
        var env = new LuaEnv();
        env.Classes.RegisterMarked(typeof(ChildScenarios).Assembly);
        env.DoString("""
            for i = 1, 300 do
              local ok1, e1 = pcall(CS.GHelper.Fail, 'static ' .. i)
              local obj = CS.Effect('e' .. i)
              local ok2, e2 = pcall(function() return obj:ApplyScale('x') end)
              local ok3, e3 = pcall(function() obj.Speed = 'fast' end)
              local ok4, e4 = pcall(function() return obj.Missing end)
              local ok5, e5 = pcall(CS.Callbacks.RunNested, function() error('inner ' .. i) end)
              local ok6, e6 = pcall(CS.GHelper.Md5Sum)
              assert(not (ok1 or ok2 or ok3 or ok4 or ok5 or ok6))
              assert(e1:find('static ' .. i) and e5:find('inner ' .. i), e1 .. ' / ' .. e5)
              collectgarbage()
            end
            local co = coroutine.wrap(function()
              for i = 1, 50 do
                pcall(CS.GHelper.Fail, 'in coroutine')
                collectgarbage()
                coroutine.yield()
              end
            end)
            for i = 1, 50 do co() end
            """, "=child");
        env.Tick();
        env.FullCollect();
        env.Dispose();
        GC.Collect();
        GC.WaitForPendingFinalizers();
    }

    /// <summary>
    /// Native members whose results do not fit under the memory limit, caught with pcall, then collections and
    /// managed exceptions: a memory error raised from inside the native call would have broken the runtime.
    /// </summary>
    private static void OverLimitInsideNativeCalls()
    {
        var env = new LuaEnv { MemoryLimit = 8 << 20 };
        env.Classes.RegisterMarked(typeof(ChildScenarios).Assembly);
        var failures = env.DoString<long>("""
            local failures = 0
            for i = 1, 40 do
              local ok, e = pcall(CS.Allocations.Text, 12 * 1024)
              if not ok and e:find('not enough memory') then failures = failures + 1 end
              local ok2, e2 = pcall(function() return CS.Allocations.Give(function(s) return #(s .. s) end, 6 * 1024) end)
              if not ok2 and e2:find('not enough memory') then failures = failures + 1 end
              collectgarbage()
            end
            return failures
            """, "=child");
        if (failures != 80)
            throw new InvalidOperationException($"expected 80 memory errors, got {failures}");
        for (int i = 0; i < 20; i++)
        {
            try
            {
                throw new InvalidOperationException("managed exception after a memory error");
            }
            catch (InvalidOperationException)
            {
            }
            GC.Collect();
            env.FullCollect();
        }
        if (env.DoString<string>("return CS.Allocations.Text(1):sub(1, 3)", "=after") != "xxx")
            throw new InvalidOperationException("the environment is not usable after memory errors");
        env.Dispose();
    }

    /// <summary>
    /// The control: what our layer never does — a managed callback that catches an exception
    /// and raises a Lua error from inside its catch block, caught by a script's pcall. The longjmp leaves the
    /// runtime's exception state broken: on .NET 10 for Linux the next managed exception never returns.
    /// </summary>
    private static void RawErrorFromCallback()
    {
        using var l = new KeraLua.Lua();
        LuaFunction raise = s =>
        {
            var st = KeraLua.Lua.FromIntPtr(s);
            try
            {
                throw new InvalidOperationException("native failure");
            }
            catch (Exception ex)
            {
                st.PushString(ex.Message);
                return st.Error();
            }
        };
        l.Register("raise", raise);
        for (int i = 0; i < 3; i++)
        {
            l.DoString("pcall(raise) collectgarbage()");
            GC.Collect();
        }
        GC.KeepAlive(raise);
    }
}
