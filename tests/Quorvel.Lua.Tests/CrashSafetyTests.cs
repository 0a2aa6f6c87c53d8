using System.Diagnostics;

namespace Quorvel.Lua.Tests;

/// <summary>
/// The process-killing kind of failure (a Lua error unwinding through managed frames) is tested in a
/// child process: the test assembly run as <c>dotnet Quorvel.Lua.Tests.dll --child NAME</c>.
/// </summary>
public sealed class CrashSafetyTests
{
    [Fact]
    public void Pcall_of_failing_native_members_then_collectgarbage_does_not_crash()
    {
        var (code, output) = RunChild("pcall-gc");

        Assert.True(code == 0, $"child exited with {code}:\n{output}");
        Assert.Contains("child ok", output);
    }

    [Fact]
    public void Allocations_over_the_limit_inside_native_calls_are_script_errors_and_the_process_lives_on()
    {
        var (code, output) = RunChild("memory-in-callback");

        Assert.True(code == 0, $"child exited with {code}:\n{output}");
        Assert.Contains("child ok", output);
    }

    [Fact]
    public void A_capped_state_refuses_to_grow_with_a_script_error_and_stays_usable()
    {
        using var env = new LuaEnv { MemoryLimit = 16 << 20 };
        var ex = Assert.Throws<LuaScriptException>(() => env.DoString("local t = {} for i = 1, 1e9 do t[i] = string.rep('x', 100) .. i end"));
        Assert.Contains("not enough memory", ex.LuaMessage);
        Assert.Equal("caught", env.DoString<string>("""
            local ok, e = pcall(function() local s = string.rep('y', 64 * 1024 * 1024) end)
            return (not ok and e:find('not enough memory')) and 'caught' or tostring(e)
            """));
        env.FullCollect();
        Assert.True(env.MemoryUsed < 16 << 20);
        Assert.Equal(6, env.DoString<int>("return 1 + 2 + 3"));
        env.MemoryLimit = 0; // no limit: the same growth succeeds
        Assert.Equal(64 << 20, env.DoString<long>("return #string.rep('y', 64 * 1024 * 1024)"));
    }

    [Fact]
    public void The_child_harness_sees_a_crash_when_managed_code_raises_a_Lua_error()
    {
        if (!OperatingSystem.IsLinux())
            return; // the abort is the Unix runtime's behaviour

        var (code, output) = RunChild("raw-error", timeoutMs: 4_000);

        // it dies or hangs (killed at the timeout): either way it never finishes normally
        Assert.True(code != 0 && !output.Contains("child ok"), $"expected the control child to fail, exit {code}:\n{output}");
    }

    [Fact]
    public void Environments_made_one_after_another_at_the_same_address_stay_apart()
    {
        // a disposed state's memory is reused by the next one: nothing cached may outlive its environment
        for (int i = 0; i < 30; i++)
        {
            using var env = new LuaEnv();
            env.Classes.Register(typeof(Effect));
            env.DoString($"for k = 1, 20 do local e = CS.Effect('e{i}') e.Speed = k end collectgarbage()");
            Assert.Equal($"e{i}#0", env.DoString<string>($"return CS.Effect('e{i}'):Describe()"));
        }
    }

    private static (int Code, string Output) RunChild(string scenario, int timeoutMs = 120_000)
    {
        var assembly = typeof(CrashSafetyTests).Assembly.Location;
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        psi.ArgumentList.Add("exec");
        psi.ArgumentList.Add(assembly);
        psi.ArgumentList.Add("--child");
        psi.ArgumentList.Add(scenario);
        psi.Environment["DOTNET_DbgEnableMiniDump"] = "0";
        psi.Environment["DOTNET_EnableCrashReport"] = "0";

        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            return (-1, "timed out");
        }
        return (p.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The dotnet host running this test (the test host is itself started by it).</summary>
    private static string DotnetHost()
    {
        var fromSdk = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromSdk) && File.Exists(fromSdk))
            return fromSdk;
        var self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet")
            return self;
        var root = Environment.GetEnvironmentVariable("DOTNET_ROOT");
        if (!string.IsNullOrEmpty(root))
        {
            var candidate = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
            if (File.Exists(candidate)) return candidate;
        }
        return "dotnet";
    }
}
