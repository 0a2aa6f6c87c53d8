/*
 * Exercises `LuaTableDelegate`, through which native code calls functions of a Lua table by name.
 * The constructor boots a main module that defines the global table `item`, then binds the
 * delegate to it, so binding has to follow the boot. The tests then look up functions, call them
 * with typed arguments and results, rebind, and provoke a script error. Actions are judged by the
 * lines the Lua functions print to the bed's log, calls by their converted return value.
 */
using System.Numerics;
using Quorvel.Lua;

namespace Quorvel.Client.Tests.script;

public sealed class LuaTableDelegateTests : IDisposable
{
    readonly ScriptTestBed _bed = new();
    readonly LuaTableDelegate _delegate = new();

    public LuaTableDelegateTests()
    {
        // The line count of this module matters: `return n + nil` is its tenth line, and the
        // script error test expects "main:10:". `Describe` prints its argument count first, so an
        // extra or missing argument shows up.
        _bed.Module("main", """
            item = {
              Describe = function(...) print('Describe', select('#', ...), ...) end,
              Move = function(from, to) print('Move', from.X, to.Y) end,
              Pick = function(a, b, fresh) print('Pick', a, b, fresh) end,
              Width = function(index) return index * 2 end,
              Fits = function(w, h) return w < h end,
              Kind = function(a, b, c) return 5 end,
              Title = function() return 'soup' end,
              Broken = function(n)
                return n + nil
              end,
            }
            """).Boot();
        _delegate.Bind(_bed.Env.GetGlobal<LuaTable>("item"));
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void HasFunc_sees_a_function_added_after_a_negative_answer_and_one_removed_after_a_positive()
    {
        Assert.False(_delegate.HasFunc("Refresh"));
        // One chunk changes both answers, adding a function that was missing and replacing an
        // existing one with a string. An answer remembered from before, in either direction, would
        // fail the checks below.
        _bed.Run("item.Refresh = function() end item.Title = 'not a function'");

        Assert.True(_delegate.HasFunc("Refresh"));
        Assert.False(_delegate.HasFunc("Title"));
        Assert.False(_delegate.HasFunc(""));
        Assert.False(_delegate.HasFunc(null));
    }

    [Fact]
    public void Actions_pass_their_arguments_without_the_table()
    {
        // The log may already hold lines from booting, so the comparison starts from this count.
        int before = _bed.Log.Lines.Count;

        _delegate.Action("Describe");
        _delegate.Action("Describe", 3);
        _delegate.Action("Describe", 1, 2);
        _delegate.Action("Move", new Vector3(1, 2, 3), new Vector3(4, 5, 6));
        _delegate.Action("Pick", "a", "b", true);
        _delegate.Action("Describe", "a", "b", "c", "d");
        _delegate.Action("Absent", 1);

        // A table passed along as self would make the counts one higher, for example "Describe\t2"
        // for the single argument 3. The call to "Absent" adds no line and raises nothing.
        // Integers print as 3, while the float components of the vectors print as 1.0 and 5.0.
        Assert.Equal(["Describe\t0", "Describe\t1\t3", "Describe\t2\t1\t2", "Move\t1.0\t5.0", "Pick\ta\tb\ttrue", "Describe\t4\ta\tb\tc\td"],
            _bed.Log.Lines.Skip(before).Select(l => l.Message));
    }

    [Fact]
    public void Calls_return_the_first_result_converted_and_the_default_when_the_function_is_missing()
    {
        Assert.Equal(8f, _delegate.CallLua<int, float>("Width", 4));
        Assert.True(_delegate.CallLua<float, float, bool>("Fits", 1f, 2f));
        // The Lua function returns the plain integer 5, which is converted to the enumeration
        // member with that value.
        Assert.Equal(VibrateTypes.LightImpact, _delegate.CallLua<object, object, object, VibrateTypes>("Kind", 1, 2, 3));
        Assert.Equal("soup", _delegate.CallLua<object>("Title"));

        Assert.Null(_delegate.CallLua<object>("Absent"));
        Assert.Equal(0f, _delegate.CallLua<int, float>("Absent", 4));
        Assert.False(_delegate.CallLua<float, float, bool>("Absent", 1f, 2f));
        Assert.Equal(default, _delegate.CallLua<object, object, object, VibrateTypes>("Absent", 1, 2, 3));
    }

    [Fact]
    public void Binding_another_table_or_none_forgets_the_answers_for_the_old_one()
    {
        Assert.True(_delegate.HasFunc("Width"));

        _delegate.Bind(null);
        Assert.False(_delegate.HasFunc("Width"));
        Assert.Equal(0f, _delegate.CallLua<int, float>("Width", 4));

        // The new `Width` gives 4 + 0.5 = 4.5 where the old one would give 8, so the result tells
        // which table was called.
        _delegate.Bind(_bed.Env.DoString<LuaTable>("return { Width = function(i) return i + 0.5 end }"));
        Assert.Equal(4.5f, _delegate.CallLua<int, float>("Width", 4));
    }

    [Fact]
    public void A_table_bound_by_a_script_stays_callable_by_native_code_after_the_script_returned()
    {
        // The table literal has no Lua variable of its own, so after the chunk ends it depends on
        // the reference made by `Bind`. Both collectors run before the delegate is used, to expose
        // a reference that was not held.
        _bed.Run("""
            bound = CS.LuaTableDelegate()
            bound:Bind({ Width = function(i) return i * 10 end })
            collectgarbage()
            """);
        var fromScript = _bed.Env.GetGlobal<LuaTableDelegate>("bound")!;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        _bed.Host.Step();

        Assert.True(fromScript.HasFunc("Width"));
        Assert.Equal(30f, fromScript.CallLua<int, float>("Width", 3));
    }

    [Fact]
    public void A_script_error_reaches_the_native_caller_named_by_function_and_line_and_the_table_stays_callable()
    {
        var e = Assert.Throws<LuaScriptException>(() => _delegate.CallLua<int, object>("Broken", 1));

        Assert.Equal("Broken", e.FunctionName);
        Assert.StartsWith("main:10:", e.LuaMessage);
        // A good call after the failed one shows that the error left the Lua state and the binding
        // in order.
        Assert.Equal(6f, _delegate.CallLua<int, float>("Width", 3));
    }
}
