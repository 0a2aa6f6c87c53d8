/*
 * Exercises property and method reads on a native Effect held in the script global e, which the
 * constructor creates anew for each test. Failing reads are run through LuaKit.Error for their
 * message or through Run inside pcall, xpcall and coroutines. Successful reads then confirm that
 * the object and the environment still work.
 */
namespace Quorvel.Lua.Tests;

/// <summary>
/// Reads of native objects are resolved in native code; a failed read is still an ordinary script error at the
/// line of the read, and nothing after it runs.
/// </summary>
public sealed class MemberReadTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public MemberReadTests() => _kit.Run("e = CS.Effect('p')");

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Every snippet sits below the pcall header that Error adds, so its line is 2. Missing and
    /// throwing members are both covered, including a read in the middle of a table constructor.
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
        // A lone "false" proves the trace after the read was skipped; otherwise "reached" would
        // come first.
        Assert.Equal("false", _kit.Run("local ok = pcall(function() local x = e.Missing trace('reached') end) trace(ok)"));
        Assert.Equal("false", _kit.Run("local ok = pcall(function() local x = e.Broken; trace('reached') end) trace(ok)"));
    }

    [Fact]
    public void Failed_reads_are_caught_in_coroutines_and_handlers_and_leave_nothing_behind()
    {
        // resume returns false plus the message, and xpcall hands the message to its handler, so
        // both see the position already attached.
        Assert.Equal("false test:1: CS.Effect has no member 'Missing'",
            _kit.Run("trace(coroutine.resume(coroutine.create(function() return e.Missing end)))"));
        Assert.Equal("false handled: test:1: CS.Effect has no member 'Missing'",
            _kit.Run("trace(xpcall(function() return e.Missing end, function(m) return 'handled: ' .. m end))"));
        Assert.Contains("has no member 'Missing'", _kit.Error("coroutine.wrap(function() return e.Missing end)()"));
        Assert.Equal("1.0 p#0 p", _kit.Run("trace(e.Speed, e:Describe(), e.Path)"));
        Assert.Empty(_kit.Logs);
    }

    [Fact]
    public void Methods_and_properties_are_read_through_the_same_caches()
    {
        // d1(e) passes the object explicitly, as e:Describe() does implicitly; both must give the
        // same result, and the new Speed must be visible at once.
        Assert.Equal("p#0 p#0 2.5 true", _kit.Run("""
            local d1, d2 = e.Describe, e.Describe
            e.Speed = 2.5
            trace(d1(e), e:Describe(), e.Speed, d1 == d2)
            """));
        Assert.Equal("p#0", _kit.Run("trace(CS.Effect('p'):Describe())")); // another object of the type
    }
}
