/*
 * Checks script functions stored in delegates with many parameters or with ref, out and in
 * parameters. A script assigns Lua functions to the static fields of ShapedCallbacks, then CallAll
 * invokes them from C# and formats the results. One test checks arguments and results while the
 * environment lives; the other calls the same delegates after it is disposed. The fields are
 * static and outlast an environment, so they are cleared before and after each test.
 */
namespace Quorvel.Lua.Tests;

public delegate double EightNumbers(int a, long b, float c, double d, byte e, short f, uint g, bool h);
public delegate string? ManyWords(string a, object? b, string c, int d, string e, string f, string g, string h, string i);
public delegate Vec2 Moves(in Vec2 from, ref float step, out int count);
public delegate void Renames(ref string? name, out object? previous);

/// <summary>Script callbacks of the shapes that have no typed call of their own: many parameters, ref, out and in.</summary>
[ScriptVisible]
public sealed class ShapedCallbacks
{
    public static EightNumbers? Eight;
    public static ManyWords? Words;
    public static Moves? Move;
    public static Renames? Rename;

    /// <summary>
    /// Install must have run first: the fields are invoked without a null check, so an empty one
    /// throws NullReferenceException.
    /// </summary>
    public static string CallAll()
    {
        double sum = Eight!(1, 2, 3.5f, 4.25, 5, 6, 7, true);
        string? words = Words!("a", null, "c", 4, "e", "f", "g", "h", "i");
        float step = 0.5f;
        var moved = Move!(new Vec2(1, 2), ref step, out int count);
        string? name = "old";
        Rename!(ref name, out var previous);
        return $"{sum} {words} {moved.X},{moved.Y} {step} {count} {name} {previous ?? "none"}";
    }

    public static void Reset()
    {
        Eight = null;
        Words = null;
        Move = null;
        Rename = null;
    }
}

public sealed class DelegateShapeTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public DelegateShapeTests() => ShapedCallbacks.Reset();

    public void Dispose()
    {
        // The kit goes first, then the fields drop delegates that belong to an environment already
        // disposed.
        _kit.Dispose();
        ShapedCallbacks.Reset();
    }

    /// <summary>
    /// The Eight function adds seven numbers, 1 + 2 + 3.5 + 4.25 + 5 + 6 + 7 = 28.75, and leaves
    /// out the boolean h. Move turns (1, 2) with step 0.5 into (1.5, 4). Words skips b, because
    /// concatenating nil would raise an error.
    /// </summary>
    private const string Install = """
        local C = CS.ShapedCallbacks
        C.Eight = function(a, b, c, d, e, f, g, h) trace('Eight', a, b, c, d, e, f, g, h) return a + b + c + d + e + f + g end
        C.Words = function(a, b, c, d, e, f, g, h, i) trace('Words', a, b, c, d, i) return a .. c .. d .. i end
        C.Move = function(from, step, count) trace('Move', from.X, from.Y, step, count) return CS.Vec2(from.X + step, from.Y * 2) end
        C.Rename = function(name, previous) trace('Rename', name, previous) end
        """;

    [Fact]
    public void Script_functions_take_every_argument_and_give_back_their_result()
    {
        _kit.Run(Install);

        var trace = _kit.Run("trace(CS.ShapedCallbacks.CallAll())");

        // A ref or out argument goes to the script with the value it holds (an out one: 0 or nil); neither is written back.
        Assert.Equal(
            "Eight 1 2 3.5 4.25 5 6 7 true | Words a nil c 4 i | Move 1.0 2.0 0.5 0 | Rename old nil | 28.75 ac4i 1.5,4 0.5 0 old none",
            trace);
    }

    [Fact]
    public void After_the_environment_is_disposed_each_shape_is_a_logged_no_op_returning_the_default()
    {
        _kit.Run(Install);
        // The delegates stay in the static fields, so C# can still call them although their Lua
        // functions are gone.
        _kit.Env.Dispose();

        // Each entry pairs a call with what it must yield. The last delegate returns nothing, so
        // its entry returns the ref variable instead, which must still hold "x".
        var calls = new (string Shape, Func<object?> Call, object? Default)[]
        {
            ("eight numbers", () => ShapedCallbacks.Eight!(1, 2, 3, 4, 5, 6, 7, false), 0d),
            ("nine words", () => ShapedCallbacks.Words!("a", null, "c", 4, "e", "f", "g", "h", "i"), null),
            ("in, ref and out", () => { float s = 1; return ShapedCallbacks.Move!(new Vec2(1, 1), ref s, out _); }, default(Vec2)),
            ("ref and out of reference types", () => { string? n = "x"; ShapedCallbacks.Rename!(ref n, out _); return n; }, "x"),
        };
        foreach (var (shape, call, expected) in calls)
        {
            // Clearing here makes the count below cover this one call.
            _kit.Logs.Clear();
            Assert.Equal(expected, call());
            Assert.True(_kit.Logs.Count == 1, $"{shape}: {_kit.Logs.Count} log lines");
            Assert.Contains("after the Lua environment was disposed", _kit.Logs[0]);
        }
    }
}
