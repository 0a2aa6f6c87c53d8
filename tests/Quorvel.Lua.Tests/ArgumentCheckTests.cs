/*
 * Runs short scripts against native members and checks that numbers and argument counts either fit
 * the declared parameters or raise an error with a precise message. LuaKit's Run returns what the
 * script traced, and Error returns the text of the failure. The tests cover values at the edge of
 * a type, values just past it, a script function's return value, and calls with too many or too
 * few arguments.
 */
namespace Quorvel.Lua.Tests;

/// <summary>Numbers that do not fit a parameter and arguments a member does not take are script errors, never silently changed.</summary>
public sealed class ArgumentCheckTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// In Lua the ^ operator yields a float, so 2^31 - 1 checks a whole-valued float, while 255 is
    /// an integer. For Wide, 2147483648 is one more than int holds and therefore selects the long
    /// overload.
    /// </summary>
    [Theory]
    [InlineData("CS.Numbers.Int(2^31 - 1)", "2147483647")]
    [InlineData("CS.Numbers.Int(-2^31)", "-2147483648")]
    [InlineData("CS.Numbers.Byte(255)", "255")]
    [InlineData("CS.Numbers.UInt(4294967295)", "4294967295")]
    [InlineData("CS.Numbers.Long(2^53)", "9007199254740992")]
    [InlineData("CS.Numbers.Int(2.9)", "2")] // floats are still truncated toward zero
    [InlineData("CS.Numbers.Wide(5)", "int")]
    [InlineData("CS.Numbers.Wide(2^40)", "long")] // overloads are chosen by whether the value fits
    [InlineData("CS.Numbers.Wide(2147483648)", "long")]
    public void Values_in_range_arrive_unchanged(string call, string expected)
        => Assert.Equal(expected, _kit.Run($"trace({call})"));

    /// <summary>
    /// The same value is given as the float 2^31 and as the integer 2147483648, and both must
    /// produce the same message. The upper bound for ULong is the largest signed 64-bit number,
    /// because Lua integers are signed. Assigning a member reports a bad value instead of a
    /// numbered argument.
    /// </summary>
    [Theory]
    [InlineData("CS.Numbers.Int(2^31)", "bad argument #1 'v' to 'Numbers.Int' (integer in range -2147483648..2147483647 expected, got 2147483648)")]
    [InlineData("CS.Numbers.Int(2147483648)", "bad argument #1 'v' to 'Numbers.Int' (integer in range -2147483648..2147483647 expected, got 2147483648)")]
    [InlineData("CS.Numbers.Int(2^53)", "integer in range -2147483648..2147483647 expected, got 9007199254740992")]
    [InlineData("CS.Numbers.Byte(300)", "bad argument #1 'v' to 'Numbers.Byte' (integer in range 0..255 expected, got 300)")]
    [InlineData("CS.Numbers.UInt(-1)", "bad argument #1 'v' to 'Numbers.UInt' (integer in range 0..4294967295 expected, got -1)")]
    [InlineData("CS.Numbers.ULong(-1)", "integer in range 0..9223372036854775807 expected, got -1")]
    [InlineData("CS.Numbers.Short(40000)", "integer in range -32768..32767 expected, got 40000")]
    [InlineData("CS.Numbers.Char(70000)", "integer in range 0..65535 expected, got 70000")]
    [InlineData("CS.Numbers.Small = 300", "bad value for 'Numbers.Small' (integer in range 0..255 expected, got 300)")]
    [InlineData("CS.GHelper.EventOf(2^40)", "bad argument #1 'code' to 'GHelper.EventOf' (integer in range")]
    public void Values_out_of_range_are_script_errors_naming_the_parameter_and_the_range(string lua, string expected)
        => Assert.Contains(expected, _kit.Error(lua));

    [Fact]
    public void A_script_function_returning_an_integer_out_of_range_is_an_error_for_the_native_caller()
    {
        _kit.Run("CS.Numbers.Doubler = function(x) return x * 2^39 end");
        // Zero times 2^39 still fits an int, which shows that the function itself works before the
        // failing call.
        Assert.Equal(0, Numbers.CallDoubler(0));
        // 2 * 2^39 is 2^40, too large for int, so the conversion of the result throws in the
        // native caller.
        var ex = Assert.Throws<LuaException>(() => Numbers.CallDoubler(2));
        Assert.Contains("integer in range -2147483648..2147483647", ex.Message);
        // Doubler is static and would otherwise carry this environment's function into later
        // tests.
        Numbers.Doubler = null;
    }

    /// <summary>
    /// Counting comes before type checks: Two(1) fails on the count, while Two(1, nil) passes two
    /// arguments and fails on the type of the second. With the colon syntax the receiver is not
    /// counted, so Describe(1) reports one argument. Optional parameters turn the count into a
    /// range, and an overloaded member lists the argument types it was given.
    /// </summary>
    [Theory]
    [InlineData("CS.Numbers.Two(1, 2, 3)", "'Numbers.Two' takes 2 argument(s), got 3")]
    [InlineData("CS.Numbers.Two(1, 2, 3, 4)", "'Numbers.Two' takes 2 argument(s), got 4")]
    [InlineData("CS.Numbers.Two(1)", "'Numbers.Two' takes 2 argument(s), got 1")]
    [InlineData("CS.Numbers.Two(1, nil)", "bad argument #2 'b' to 'Numbers.Two' (number expected, got nil)")]
    [InlineData("CS.GHelper.Md5Sum('a', 'b')", "'GHelper.Md5Sum' takes 1 argument(s), got 2")]
    [InlineData("CS.Effect('p'):Describe(1)", "'Effect.Describe' takes 0 argument(s), got 1")]
    [InlineData("CS.Effect('p'):ApplyScale(1, 2)", "'Effect.ApplyScale' takes 1 argument(s), got 2")]
    [InlineData("CS.GHelper.Optional(1, 2, 3)", "'GHelper.Optional' takes 1 to 2 argument(s), got 3")]
    [InlineData("CS.GHelper.Pick(1, 2, 3)", "no overload of 'GHelper.Pick' takes (number, number, number)")]
    public void Surplus_and_missing_arguments_are_script_errors(string lua, string expected)
        => Assert.Contains(expected, _kit.Error(lua));

    [Fact]
    public void Exactly_the_declared_arguments_are_taken()
    {
        // The colon call passes its receiver and nothing else, which satisfies a member declaring
        // no parameters.
        Assert.Equal("3 p#0", _kit.Run("trace(CS.Numbers.Two(1, 2), CS.Effect('p'):Describe())"));
        Assert.Contains("takes 2 argument(s), got 3", _kit.Error("CS.Numbers.Two(1, 2, nil)")); // a nil given is an argument
    }
}
