/*
 * Pins down how an environment ends and cleans up: disposal requested by a running script,
 * warnings raised by Lua itself, and collection driven by ticks. The tests talk to Lua through a
 * LuaKit, which xUnit recreates for each of them along with the class. Callbacks is static, so the
 * test that assigns F0 also resets it.
 */
namespace Quorvel.Lua.Tests;

public sealed class LifecycleTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Disposing_from_inside_a_script_call_closes_the_state_when_the_call_returns()
    {
        _kit.Run("CS.Callbacks.F0 = function() return true end");

        // The chunk that asks for disposal keeps using the environment afterwards, so closing must
        // wait until DoString unwinds.
        var trace = _kit.Run("""
            local e = CS.Effect('still here')
            trace('before')
            CS.GameReloader.RestartGame()
            trace('after', e:Describe(), CS.Callbacks.F0 ~= nil)
            """);

        Assert.Equal("before | after still here#0 true", trace);
        Assert.True(_kit.Env.IsDisposed);
        Assert.Equal(0, _kit.Env.LiveObjectCount); // closed: every userdata finalized
        // The delegate outlives the state: it now yields bool's default, not the script's true,
        // and logs once.
        Assert.False(Callbacks.F0!());
        Assert.Contains("after the Lua environment was disposed", Assert.Single(_kit.Logs));
        Assert.Throws<ObjectDisposedException>(() => _kit.Env.DoString("return 1"));
        Callbacks.Reset();
    }

    [Fact]
    public void Lua_warnings_such_as_an_error_in_a_finalizer_go_to_the_log_sink()
    {
        _kit.Run("setmetatable({}, { __gc = function() error('broken finalizer') end }) collectgarbage() warn('plain', ' warning')");

        Assert.Contains(_kit.Logs, l => l.StartsWith("Lua warning:") && l.Contains("broken finalizer"));
        Assert.Contains("Lua warning: plain warning", _kit.Logs);
    }

    [Fact]
    public void The_tick_steps_the_collector_and_script_finalizers_run_there()
    {
        _kit.Run("for i = 1, 200 do setmetatable({}, { __gc = function() finalized = (finalized or 0) + 1 end }) end");
        // The 1000-tick cap turns a stalled collector into a failed assertion, not an endless
        // loop.
        for (int i = 0; i < 1000 && _kit.Env.GetGlobal<int>("finalized") < 200; i++)
            _kit.Env.Tick();

        Assert.Equal(200, _kit.Env.GetGlobal<int>("finalized"));
    }
}
