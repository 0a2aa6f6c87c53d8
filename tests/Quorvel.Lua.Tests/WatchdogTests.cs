/*
 * Runs scripts that never finish and checks that the time budget stops them, that the log says so,
 * and that the next script runs normally. The constructor sets a short budget of 150 ms on the
 * kit's environment; tests that need another value overwrite it before running their script. The
 * budget applies to each call from C# into Lua, not to the environment's total running time.
 */
using System.Diagnostics;

namespace Quorvel.Lua.Tests;

/// <summary>An endless script ends with a script error and a log line naming the function, and the environment goes on.</summary>
public sealed class WatchdogTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public WatchdogTests() => _kit.Env.ScriptTimeBudget = TimeSpan.FromMilliseconds(150);

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// The cases vary where the loop sits: plain code, inside pcall, in a coroutine, in an error
    /// handler, or around native calls. Raising the error once is not enough, since a looping pcall
    /// or resume would swallow it and carry on.
    /// </summary>
    [Theory]
    [InlineData("while true do end")]
    [InlineData("local n = 0 while true do n = n + 1 end")]
    [InlineData("while true do pcall(function() while true do end end) end")] // catching the error does not escape it
    [InlineData("local co = coroutine.wrap(function() while true do end end) co()")]
    [InlineData("local co = coroutine.create(function() while true do end end) while true do coroutine.resume(co) end")]
    [InlineData("xpcall(function() while true do end end, function(e) while true do end end)")]
    [InlineData("while true do local ok = pcall(error, 'x') end")]
    [InlineData("while true do CS.GHelper.Add(1, 2) end")]
    public void An_endless_call_is_ended_by_the_watchdog(string lua)
    {
        var clock = Stopwatch.StartNew();
        var ex = Assert.Throws<LuaScriptException>(() => _kit.Env.DoString(lua, "=endless"));

        Assert.Contains("ran longer than its budget of 150 ms (watchdog)", ex.LuaMessage);
        // The lower bound, 10 ms under the budget, catches a watchdog that trips too early.
        Assert.InRange(clock.ElapsedMilliseconds, 140, 5_000);
        Assert.Contains(_kit.Logs, line => line.Contains("ran longer than its budget of 150 ms; the watchdog ended it"));
        Assert.Equal("after", _kit.Run("trace('after')")); // nothing of the trip is left behind
    }

    [Fact]
    public void The_log_line_names_the_function_called_and_each_call_has_its_own_budget()
    {
        _kit.Env.ScriptTimeBudget = TimeSpan.FromMilliseconds(600);
        _kit.Run("function slow(ms) CS.Pause.For(ms) return ms end function spin() while true do end end");
        using var slow = _kit.Env.GetGlobal<LuaFunctionRef>("slow");
        // Four calls of 250 ms add up to 1000 ms, above the 600 ms budget, so a budget shared
        // between calls would fail here.
        for (int i = 0; i < 4; i++)
            Assert.Equal(250, slow.Invoke<int, int>(250)); // a second in all, 250 ms a call: within budget

        // Calling spin by name through the globals table supplies the name expected in
        // FunctionName and the log.
        using var globals = _kit.Env.DoString<LuaTable>("return _G");
        var ex = Assert.Throws<LuaScriptException>(() => globals.CallFunction("spin"));
        Assert.Equal("spin", ex.FunctionName);
        Assert.Contains(_kit.Logs, line => line.Contains("'spin' ran longer than its budget of 600 ms"));
    }

    [Fact]
    public void Turned_off_it_lets_a_long_call_finish()
    {
        // Zero disables the limit; under the constructor's 150 ms this 0.4-second loop would be
        // cut off.
        _kit.Env.ScriptTimeBudget = TimeSpan.Zero;
        Assert.Equal(0.4, _kit.Env.DoString<double>("local t = os.clock() while os.clock() - t < 0.4 do end return 0.4"));
    }
}
