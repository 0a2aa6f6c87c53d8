/*
 * Exercises functions crossing between scripts and native code in both directions: script
 * functions stored as delegates, delegates called by scripts, errors passing through, and the
 * lifetime of the handles behind them. Scripts assign to static members of Callbacks, which tests
 * then invoke either from C# or through another script. That static state outlives a test, so it
 * is reset before and after each one. The later tests dispose the environment, release its handles
 * or let the collector find them, then check what the delegates and handle counts do.
 */
namespace Quorvel.Lua.Tests;

public sealed class CallbackTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public CallbackTests()
    {
        Callbacks.Reset();
        EffectMgr.Instance.Live.Clear();
    }

    public void Dispose()
    {
        // The environment goes first, then the static delegates that point into it are dropped.
        _kit.Dispose();
        Callbacks.Reset();
    }

    /// <summary>
    /// Gives nine delegate members a script function, one for each signature under test, including
    /// a ref parameter and seven parameters. The handle count checked further down relies on that
    /// number.
    /// </summary>
    private const string InstallAll = """
        local C = CS.Callbacks
        C.A0 = function() trace('A0') end
        C.A1 = function(i) trace('A1', i) end
        C.A2 = function(a, b) trace('A2', a, b) end
        C.F0 = function() return true end
        C.F1 = function(i) return i * 1.5 end
        C.Custom = function(a, b) return a * 10 + b end
        C.Seven = function(...) trace('Seven', ...) end
        C.ByRef = function(a) trace('ByRef', a) end
        C.Text = function() return 'text' end
        """;

    [Fact]
    public void Script_functions_become_native_delegates_of_any_type()
    {
        _kit.Run(InstallAll);
        var trace = _kit.Run("trace(CS.Callbacks.CallAll())");

        // Callbacks without a result trace as they run, and CallAll's own result comes last. There
        // 23 follows from a * 10 + b with 2 and 3.
        Assert.Equal("A0 | A1 1 | A2 x 2 | ByRef 5 | Seven 1 2 3 4 5 6 7 | True 6 23 text", trace);
    }

    [Fact]
    public void A_delegate_made_from_a_script_function_goes_back_to_scripts_as_that_function()
    {
        // Lua compares functions by identity, so a new wrapper around the delegate would give
        // false.
        Assert.Equal("true", _kit.Run("local f = function() end; CS.Callbacks.A0 = f; trace(CS.Callbacks.A0 == f)"));
    }

    [Fact]
    public void A_native_delegate_reaches_scripts_as_a_callable_object()
    {
        Callbacks.F1 = x => x * 0.5f;
        Callbacks.Custom = (a, b) => a - b;

        // 4 * 0.5 comes back as a Lua float and prints as 2.0, while 10 - 3 stays an integer.
        Assert.Equal("2.0 7 userdata", _kit.Run("trace(CS.Callbacks.F1(4), CS.Callbacks.Custom(10, 3), type(CS.Callbacks.F1))"));
    }

    [Fact]
    public void Callbacks_passed_to_native_members_are_called_with_native_objects()
    {
        var trace = _kit.Run("""
            local got
            local e = CS.EffectMgr.Instance:Generate('fx/a', function(eff) got = eff end)
            trace(got == e, got.Path)
            e.OnEvent = function(eff, kind) trace('event', eff.Path, kind == CS.Effect.EffectEventType.FINISHED) end
            e.Scale = function(x) return x / 4 end
            e:Finish()
            trace(e:ApplyScale(10))
            """);

        // The callback has run by the time Generate returns, and its argument equals the returned
        // object. Finish raises the event, and ApplyScale(10) goes through the script's x / 4.
        Assert.Equal("true fx/a | event fx/a true | 2.5", trace);
    }

    [Fact]
    public void Every_delegate_kind_called_after_disposal_is_a_logged_no_op_returning_the_default()
    {
        _kit.Run(InstallAll);
        _kit.Env.Dispose();
        // Each entry pairs a call with the default its return type should give; void delegates
        // return null through the wrapper.
        var calls = new (string Kind, Func<object?> Call, object? Default)[]
        {
            ("Action", () => { Callbacks.A0!(); return null; }, null),
            ("Action<int>", () => { Callbacks.A1!(1); return null; }, null),
            ("Action<object, object>", () => { Callbacks.A2!("a", "b"); return null; }, null),
            ("Func<bool>", () => Callbacks.F0!(), false),
            ("Func<int, float>", () => Callbacks.F1!(3), 0f),
            ("custom delegate", () => Callbacks.Custom!(1, 2), 0),
            ("seven parameters", () => { Callbacks.Seven!(1, 2, 3, 4, 5, 6, 7); return null; }, null),
            ("ref parameter", () => { int x = 1; Callbacks.ByRef!(ref x); return null; }, null),
            ("Func<string>", () => Callbacks.Text!(), null),
        };

        foreach (var (kind, call, expected) in calls)
        {
            // Cleared for each call, so the count below belongs to this delegate alone.
            _kit.Logs.Clear();
            var result = call();
            // Equals compares boxed values, so the expected default needs the exact type: 0f for
            // float, 0 for int.
            Assert.True(Equals(expected, result), $"{kind}: {result}");
            Assert.True(_kit.Logs.Count == 1, $"{kind}: {_kit.Logs.Count} log lines");
            Assert.Contains("after the Lua environment was disposed", _kit.Logs[0]);
        }
    }

    [Fact]
    public void A_bridge_style_call_and_numeric_native_calls_allocate_nothing()
    {
        _kit.Env.DoString("""
            function update(self, dt, speed) self.t = self.t + dt * speed end
            entity = { t = 0 }
            u = CS.Effect()
            function loop(n) local s = 0 for i = 1, n do s = s + CS.GHelper.Add(i, 0.5) + u.Speed end return s end
            """);
        using var update = _kit.Env.GetGlobal<LuaFunctionRef>("update");
        using var entity = _kit.Env.GetGlobal<LuaTable>("entity");
        using var loop = _kit.Env.GetGlobal<LuaFunctionRef>("loop");
        for (int i = 0; i < 200; i++) update.Call(entity, 0.016f, 1.5f); // warm up (first calls compile)
        loop.Invoke<int, double>(200);

        // Counts only this thread's allocations, after the warm-up has paid for the first-call
        // costs.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++) update.Call(entity, 0.016f, 1.5f);
        loop.Invoke<int, double>(1000);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // The 200 warm-up calls also moved the entity, so 1200 steps of 0.016 * 1.5 give 28.8.
        Assert.Equal(1200 * 0.016f * 1.5f, entity.Get<double>("t"), 3);
    }

    [Fact]
    public void Releasing_every_handle_makes_the_delegates_handed_out_dead_no_ops()
    {
        _kit.Run(InstallAll);
        int handles = _kit.Env.LiveHandleCount;
        Assert.True(handles >= 9, $"{handles} live handles");

        _kit.Env.ReleaseAllHandles();

        Assert.Equal(0, _kit.Env.LiveHandleCount);
        // The delegate object still exists, but its handle is gone, so it logs once and returns
        // the default.
        Assert.Equal(0f, Callbacks.F1!(2));
        Assert.Contains("through a released handle", Assert.Single(_kit.Logs));
        // the environment itself goes on
        Assert.Equal("ok", _kit.Run("trace('ok')"));
    }

    [Fact]
    public void Handles_dropped_by_native_code_are_freed_by_the_tick_after_their_finalizer()
    {
        int before = _kit.Env.LiveHandleCount;
        // The tables are created in a separate method so that no reference is left here when the
        // collector runs.
        DropHandles(_kit.Env, 50);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        Assert.Equal(before + 50, _kit.Env.LiveHandleCount); // queued, not freed off the main thread

        // Tick empties the queue the finalizers filled, which brings the count back to where it
        // started.
        _kit.Env.Tick();

        Assert.Equal(before, _kit.Env.LiveHandleCount);
    }

    /// <summary>
    /// Without NoInlining the tables could end up in the test's own frame and be kept alive past
    /// the collection.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DropHandles(LuaEnv env, int n)
    {
        for (int i = 0; i < n; i++)
            _ = env.CreateTable();
    }

    [Fact]
    public void A_script_error_inside_a_callback_reaches_the_native_caller_and_a_nested_one_the_script()
    {
        _kit.Run("CS.Callbacks.F1 = function(i) error('bad ' .. i) end");
        var ex = Assert.Throws<LuaScriptException>(() => Callbacks.F1!(3));
        // The message keeps the script's chunk name and line, followed by the text passed to
        // error.
        Assert.Contains("test:1: bad 3", ex.Message);

        // native → script → native → script: the inner error surfaces in the outer script as a Lua error
        Assert.Equal("false test:1: bad 7 | 43",
            _kit.Run("trace(pcall(CS.Callbacks.RunNested, function() return CS.Callbacks.F1(7) end)) trace(CS.Callbacks.RunNested(function() return 42 end))"));
    }

    [Fact]
    public void Native_functions_can_be_installed_as_globals_or_table_fields()
    {
        var seen = new List<string>();
        // The dotted name puts the function in a helpers table that the script can index.
        _kit.Env.SetFunction("helpers.md5", (Func<string, string>)GHelper.Md5Sum);
        _kit.Env.SetFunction("log2", (Action<string, int>)((s, n) => seen.Add($"{s}{n}")));
        _kit.Env.SetFunction("boom", (Action)(() => throw new InvalidOperationException("no")));
        using var t = _kit.Env.CreateTable();
        t.SetFunction("twice", (Func<double, double>)(x => x * 2));
        _kit.Env.SetGlobal("T", t);

        // The call to boom is assigned to a local, not returned, so it is no tail call and the
        // calling line remains on the stack for the test:1: prefix. The exception's type and
        // message follow the function's name.
        Assert.Equal("9dd4e461268c8034f5c8564e155c67a6 5.0 false test:1: boom: InvalidOperationException: no",
            _kit.Run("log2('n', 3) trace(helpers.md5('x'), T.twice(2.5)) trace(pcall(function() local r = boom() end))").Replace(" | ", " "));
        Assert.Equal(["n3"], seen);
    }
}
