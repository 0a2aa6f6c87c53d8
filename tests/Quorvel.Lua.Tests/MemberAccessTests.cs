/*
 * Runs small snippets that misuse native members and compares the exact error text, then checks
 * that the same environment still works. The constructor stores one Effect in the script global e,
 * which the read tests share. Snippets go through LuaKit: Run returns what the script traced,
 * while Error wraps the snippet in pcall and returns the caught message. Later tests cover failing
 * calls, made from Lua, from Lua's own library functions and from C#.
 */
namespace Quorvel.Lua.Tests;

/// <summary>
/// Reads of native objects are resolved in native code and methods are native functions called directly; a failed
/// read or call is still an ordinary script error at the line of the script, whoever called, and nothing after it runs.
/// </summary>
public sealed class MemberAccessTests : IDisposable
{
    private readonly LuaKit _kit = new();

    /// <summary>
    /// The field initializer has already built the kit, so e exists before a test body starts; it
    /// stays global because every Run is a separate chunk.
    /// </summary>
    public MemberAccessTests() => _kit.Run("e = CS.Effect('p')");

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Error puts its pcall header on the first line of the chunk, so a one-line snippet reports
    /// test:2; Run adds no header, which is why the tests using it expect test:1.
    /// </summary>
    [Theory]
    [InlineData("local x = e.Missing", "test:2: CS.Effect has no member 'Missing'")]
    [InlineData("local x = e.Broken", "test:2: Effect.Broken: InvalidOperationException: no value yet")]
    [InlineData("local x = e.Broken + 1", "test:2: Effect.Broken: InvalidOperationException: no value yet")]
    [InlineData("return e.Missing", "test:2: CS.Effect has no member 'Missing'")]
    [InlineData("local t = { e.Speed, e.Missing, e.Path }", "test:2: CS.Effect has no member 'Missing'")]
    [InlineData("local x = e[{}]", "test:2: CS.Effect: member name must be a string, got table")]
    public void A_failed_read_is_a_script_error_at_its_line(string lua, string expected)
        => Assert.Equal(expected, _kit.Error(lua));

    [Fact]
    public void Nothing_after_a_failed_read_runs()
    {
        // If execution went on past the read, the trace would be "reached | false" and not
        // "false".
        Assert.Equal("false", _kit.Run("local ok = pcall(function() local x = e.Missing trace('reached') end) trace(ok)"));
        Assert.Equal("false", _kit.Run("local ok = pcall(function() local x = e.Broken; trace('reached') end) trace(ok)"));
    }

    [Fact]
    public void Failed_reads_are_caught_in_coroutines_and_handlers_and_leave_nothing_behind()
    {
        Assert.Equal("false test:1: CS.Effect has no member 'Missing'",
            _kit.Run("trace(coroutine.resume(coroutine.create(function() return e.Missing end)))"));
        Assert.Equal("false handled: test:1: CS.Effect has no member 'Missing'",
            _kit.Run("trace(xpcall(function() return e.Missing end, function(m) return 'handled: ' .. m end))"));
        Assert.Contains("has no member 'Missing'", _kit.Error("coroutine.wrap(function() return e.Missing end)()"));
        // The failures above must not disturb e: its speed, method and path still read normally,
        // and errors that scripts caught produce no log lines.
        Assert.Equal("1.0 p#0 p", _kit.Run("trace(e.Speed, e:Describe(), e.Path)"));
        Assert.Empty(_kit.Logs);
    }

    [Fact]
    public void Methods_and_properties_are_read_through_the_same_caches()
    {
        // Equal d1 and d2 show that repeated method reads give the same function value, while
        // Speed reads back 2.5 right after the write, so a cached lookup must not freeze a
        // property's value.
        Assert.Equal("p#0 p#0 2.5 true", _kit.Run("""
            local d1, d2 = e.Describe, e.Describe
            e.Speed = 2.5
            trace(d1(e), e:Describe(), e.Speed, d1 == d2)
            """));
        Assert.Equal("p#0", _kit.Run("trace(CS.Effect('p'):Describe())")); // another object of the type
    }

    /// <summary>
    /// The position prefix depends on the caller: pcall, table.sort or a coroutine invoking the
    /// native function directly has no script line to name, whereas a Lua function around the call
    /// gives test:1, even for a tail call. The sort case fails on argument count because a
    /// comparator receives two values.
    /// </summary>
    [Theory]
    [InlineData("trace(pcall(CS.GHelper.Fail, 'direct'))", "false GHelper.Fail: InvalidOperationException: direct")]
    [InlineData("trace(pcall(function() return CS.GHelper.Fail('tail') end))", "false test:1: GHelper.Fail: InvalidOperationException: tail")]
    [InlineData("trace(pcall(function() return e:ApplyScale('x') end))", "false test:1: bad argument #1 'x' to 'Effect.ApplyScale' (number expected, got string)")]
    [InlineData("trace(pcall(table.sort, { 3, 1, 2 }, CS.GHelper.Fail))", "false 'GHelper.Fail' takes 1 argument(s), got 2")]
    [InlineData("trace(pcall(coroutine.wrap(CS.GHelper.Fail), 'body'))", "false GHelper.Fail: InvalidOperationException: body")]
    [InlineData("trace(xpcall(CS.GHelper.Raise, function(m) return 'seen ' .. m end, 'raised'))", "false seen raised")]
    [InlineData("trace(pcall(function() CS.GHelper.Fail('stop') trace('reached') end))", "false test:1: GHelper.Fail: InvalidOperationException: stop")]
    public void A_failed_call_is_raised_as_it_returns_whoever_called(string lua, string expected)
        => Assert.Equal(expected, _kit.Run(lua));

    [Fact]
    public void A_failed_call_from_native_code_is_its_caller_s_script_error()
    {
        // No script is running when this handle is called, so the error has no pcall to land in
        // and reaches C# as LuaScriptException.
        using var fail = _kit.Env.DoString<LuaFunctionRef>("return CS.GHelper.Fail");
        var ex = Assert.Throws<LuaScriptException>(() => fail.Call("from native"));
        Assert.Contains("GHelper.Fail: InvalidOperationException: from native", ex.LuaMessage);
        Assert.Equal("fine", _kit.Run("trace('fine')"));
    }

    [Fact]
    public void A_native_delegate_called_badly_names_the_script_line()
    {
        // Custom is static and would outlive this test's kit, hence the reset in finally even when
        // an assertion fails.
        Callbacks.Custom = (a, b) => a + b;
        try
        {
            Assert.Equal("5", _kit.Run("trace(CS.Callbacks.Custom(2, 3))"));
            Assert.StartsWith("test:3: bad argument #1 'a' to ", _kit.Error("local d = CS.Callbacks.Custom\nlocal x = d('x', 1)"));
        }
        finally
        {
            Callbacks.Reset();
        }
    }
}
