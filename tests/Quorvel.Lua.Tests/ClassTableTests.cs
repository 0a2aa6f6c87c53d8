/*
 * Runs short Lua scripts against the fixture classes and checks what scripts see of them under CS:
 * overload choice, defaults, enumerations, fields, structs, arrays and error texts. A script hands
 * values to trace, and the kit's Run returns the traced text, with arguments joined by spaces and
 * separate trace calls joined by " | ". Tests of failures read the script error through the kit's
 * Error instead. Each test owns a LuaKit, but the fixtures keep static state that outlives it, so
 * the constructor resets that state before a test body runs.
 */
namespace Quorvel.Lua.Tests;

public sealed class ClassTableTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public ClassTableTests()
    {
        // These statics live as long as the process, not the Lua environment. Without the reset,
        // the Counter test would start from an earlier test's 5 and end at 10.
        GHelper.Counter = 0;
        GHelper.Label = "start";
        // Generate numbers effects as Live.Count + 1, so the list must be empty for the first
        // generated effect to get Id 1, which the scripts look up with Find(1).
        EffectMgr.Instance.Live.Clear();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>
    /// Pick returns the name of the overload that ran, so the text shows the choice: 1 is a Lua
    /// integer and selects int, 1.5 selects double. An out parameter becomes an extra result after
    /// the return value, hence select(2, ...) to reach 17. Optional(2) adds its default, 2 + 40 =
    /// 42. Inject(21) passes only x; the LuaEnv parameter is filled in by the binding and takes no
    /// script argument, giving 21 * 2 = 42.
    /// </summary>
    [Theory]
    [InlineData("CS.GHelper.Pick(1)", "int")]
    [InlineData("CS.GHelper.Pick(1.5)", "double")]
    [InlineData("CS.GHelper.Pick('x')", "string")]
    [InlineData("CS.GHelper.Pick(true)", "bool")]
    [InlineData("CS.GHelper.Pick(CS.Effect())", "Effect")]
    [InlineData("CS.GHelper.Pick(1, 2)", "int,int")]
    [InlineData("CS.GHelper.Pick(CS.Effect.EffectEventType.FINISHED, 'x')", "enum,string")]
    [InlineData("CS.GHelper.Join('-', 'a', 'b', 'c')", "a-b-c")]
    [InlineData("CS.GHelper.Join('-')", "")]
    [InlineData("CS.GHelper.Optional(2)", "42")]
    [InlineData("CS.GHelper.Optional(2, 3)", "5")]
    [InlineData("CS.GHelper.Md5Sum('x')", "9dd4e461268c8034f5c8564e155c67a6")]
    [InlineData("select(2, CS.GHelper.TryParse('17'))", "17")]
    [InlineData("CS.GHelper.Sum({1, 2, 3})", "6")]
    [InlineData("CS.GHelper.Keys({a = 1, b = 2})", "2")]
    [InlineData("CS.GHelper.ClassName(CS.Effect.Track)", "Track")]
    [InlineData("CS.GHelper.Inject(21)", "42")]
    public void Overloads_and_conversions_are_chosen_by_argument_types(string call, string expected)
        => Assert.Equal(expected, _kit.Run($"trace({call})"));

    /// <summary>
    /// The rows omit everything, nothing, and the tail after the third argument. In the last row i,
    /// n and d come from the script and the rest from the declaration, starting with f = 1.5. The
    /// next-to-last number is v.X + v.Y: 0 for the default struct, 1 + 2 = 3 for CS.Vec2(1, 2). The
    /// value 5 in the second row goes to the nullable int, and the 4 after it to the nullable
    /// enumeration.
    /// </summary>
    [Theory]
    [InlineData("", "7 -3 0.5 1.5 True q dflt 4 9 1 2.25 nil 0 nil")]
    [InlineData("1, 2, 3.5, 4, false, 'z', 'given', 2, 5, 4, 1.5, 'some', CS.Vec2(1, 2), 6", "1 2 3.5 4 False z given 2 5 4 1.5 some 3 6")]
    [InlineData("1, 2, 3.5", "1 2 3.5 1.5 True q dflt 4 9 1 2.25 nil 0 nil")]
    public void Omitted_arguments_take_their_declared_defaults(string args, string expected)
        => Assert.Equal(expected, _kit.Run($"trace(CS.DeclaredDefaults.Kinds({args}))"));

    [Fact]
    public void Enumerations_are_numbers_and_are_accepted_where_an_enumeration_is_expected()
    {
        // An enumeration value reaches Lua as its plain number, so EventOf(2) prints 2 and type()
        // says number. In the other direction, EventCode takes a member of the enumeration table
        // or a bare 4 alike.
        Assert.Equal("2 1 4 2 4 2 number",
            _kit.Run("""
                local T = CS.Effect.EffectEventType
                trace(T.FINISHED, T.STARTED, T.RECYCLED, CS.GHelper.EventCode(T.FINISHED), CS.GHelper.EventCode(4),
                      CS.GHelper.EventOf(2), type(CS.GHelper.EventOf(1)))
                """));
        // A string is also accepted for an enumeration parameter when it is the name of a member;
        // the error table below covers a name that doesn't exist.
        Assert.Equal("2", _kit.Run("trace(CS.GHelper.EventCode('FINISHED'))"));
    }

    [Fact]
    public void Nested_types_static_fields_and_constants_are_reached_from_the_class()
    {
        // Track carries no ScriptVisible mark of its own and is reached through its enclosing
        // class. Calling the nested class constructs an instance, while Track.Default reads a
        // static property.
        Assert.Equal("track track 3 fixed",
            _kit.Run("trace(CS.Effect.Track().Name, CS.Effect.Track.Default.Name, CS.GHelper.MAX_RETRY, CS.GHelper.Fixed)"));

        // The write is checked from both sides: first in the C# fields, then by a second script,
        // so a value stored only in a Lua table would fail.
        _kit.Run("CS.GHelper.Counter = CS.GHelper.Counter + 5; CS.GHelper.Label = 'from script'");

        Assert.Equal(5, GHelper.Counter);
        Assert.Equal("from script", GHelper.Label);
        Assert.Equal("5 from script", _kit.Run("trace(CS.GHelper.Counter, CS.GHelper.Label)"));
    }

    [Fact]
    public void Instance_methods_and_properties_work_on_native_objects_and_one_object_is_one_userdata()
    {
        // Find(1) must give back the userdata Generate returned. rawequal bypasses any __eq
        // metamethod, so it holds only if both are the same userdata, not two wrappers that
        // compare equal. CS.Effect(...) and CS.Effect.New(...) both construct.
        var trace = _kit.Run("""
            local mgr = CS.EffectMgr.Instance
            local e = mgr:Generate('fx/boom')
            e.Speed = 2.5
            e.Path = e.Path .. '!'
            trace(e:Describe(), e.Speed, e.ReadOnly, e.Id)
            trace(mgr:Find(1) == e, rawequal(mgr:Find(1), e), CS.EffectMgr.Instance == mgr)
            local made = CS.Effect('by ctor')
            local made2 = CS.Effect.New()
            trace(made.Path, made2.Path == '', tostring(made):sub(1, 32))
            """);

        Assert.Equal("fx/boom!#1 2.5 7 1 | true true true | by ctor true Quorvel.Lua.Tests.Effect", trace);
        // Reading the C# object confirms that the script's assignment changed the object itself.
        Assert.Equal(2.5f, EffectMgr.Instance.Live[0].Speed);
    }

    [Fact]
    public void Structs_are_copied_in_and_changed_in_their_own_box()
    {
        // Dot gives 3 * 1 + 4 * 2 = 11. Scale(2) then has to change the struct held by v, so the
        // second trace reads 6 and 8; scaling a temporary copy would leave 3 and 4. The Replace
        // calls join the two traces and drop the ".0" that Lua prints on whole floats.
        Assert.Equal("3 4 11 6 8",
            _kit.Run("""
                local v = CS.Vec2(3, 4)
                local w = CS.Vec2(1, 2)
                trace(v.X, v.Y, v:Dot(w))
                v:Scale(2)
                trace(v.X, v.Y)
                """).Replace(" | ", " ").Replace(".0", ""));
    }

    [Fact]
    public void Arrays_and_lists_are_indexed_from_zero()
    {
        // Index 0 is the first element, unlike in a Lua table. Both #a and a.Length give 3, and
        // the write to a[1] is read back as 99 at the end.
        Assert.Equal("10 30 3 3 a 2 99",
            _kit.Run("""
                local a = CS.GHelper.Numbers()
                local names = CS.GHelper.Names()
                a[1] = 99
                trace(a[0], a[2], #a, a.Length, names[0], names.Count, a[1])
                """));
        // The array holds three numbers, so 3 is the first index past the end; it raises an error
        // where a Lua table would give nil.
        Assert.Contains("index 3 out of range", _kit.Error("return CS.GHelper.Numbers()[3]"));
    }

    [Fact]
    public void A_subclass_that_is_not_registered_is_seen_through_its_registered_base()
    {
        // Describe is declared on Effect and works on the subclass object, while Secret is
        // declared on SpecialEffect and stays unknown to scripts.
        EffectMgr.Instance.Live.Add(new SpecialEffect { Id = 9, Path = "special" });
        Assert.Equal("special#9", _kit.Run("trace(CS.EffectMgr.Instance:Find(9):Describe())"));
        Assert.Contains("has no member 'Secret'", _kit.Error("return CS.EffectMgr.Instance:Find(9).Secret"));
    }

    [Theory]
    [InlineData("return CS.GHelper.Nope", "test:2: CS.GHelper has no member 'Nope'")]
    [InlineData("local x = CS.EffectMgr.Instance.Nope", "test:2: CS.EffectMgr has no member 'Nope'")]
    [InlineData("CS.EffectMgr.Instance.Nope = 1", "test:2: CS.EffectMgr has no member 'Nope'")]
    [InlineData("local x = CS.NoSuchClass", "test:2: CS: no script-visible class named 'NoSuchClass'")]
    [InlineData("local x = CS.Hidden", "test:2: CS: no script-visible class named 'Hidden'")]
    [InlineData("local x = CS.Effect().ReadOnly; CS.Effect().ReadOnly = 1", "test:2: member 'ReadOnly' of CS.Effect is read-only")]
    [InlineData("CS.GHelper.MAX_RETRY = 4", "test:2: member 'MAX_RETRY' of CS.GHelper is a constant")]
    [InlineData("local x = CS.GHelper.Md5Sum(nil)", "test:2: bad argument #1 's' to 'GHelper.Md5Sum' (string expected, got nil)")]
    [InlineData("local x = CS.GHelper.Md5Sum({})", "test:2: bad argument #1 's' to 'GHelper.Md5Sum' (string expected, got table)")]
    [InlineData("local x = CS.GHelper.Md5Sum()", "test:2: 'GHelper.Md5Sum' takes 1 argument(s), got 0")]
    [InlineData("local x = CS.GHelper.Optional()", "test:2: 'GHelper.Optional' takes 1 to 2 argument(s), got 0")]
    [InlineData("local x = CS.GHelper.Pick({})", "test:2: no overload of 'GHelper.Pick' takes (table)")]
    [InlineData("local x = CS.GHelper.Add(1, 'a')", "test:2: bad argument #2 'b' to 'GHelper.Add' (number expected, got string)")]
    [InlineData("local e = CS.Effect(); local x = e.Describe()", "test:2: calling 'Effect.Describe' needs an object: use obj:Describe(...)")]
    [InlineData("local x = CS.Effect.Describe", "test:2: 'Describe' is an instance member of CS.Effect: use it on an object")]
    [InlineData("local x = CS.EffectMgr.Instance.Instance", "test:2: 'Instance' is a static member of CS.EffectMgr: use CS.EffectMgr.Instance")]
    [InlineData("local x = CS.GHelper.Fail('bad state')", "test:2: GHelper.Fail: InvalidOperationException: bad state")]
    [InlineData("local x = CS.GHelper.Raise('plain message')", "test:2: plain message")]
    [InlineData("CS.Effect().Speed = 'fast'", "test:2: bad value for 'Effect.Speed' (number expected, got string)")]
    [InlineData("local x = CS.GHelper.EventCode('NOPE')", "test:2: bad argument #1 't' to 'GHelper.EventCode' (number (enumeration EffectEventType) expected, got \"NOPE\")")]
    [InlineData("CS.Foo = 1", "test:2: CS is read-only")]
    public void An_unknown_or_misused_member_gives_a_clear_script_error(string lua, string expected)
        => Assert.StartsWith(expected, _kit.Error(lua));

    [Fact]
    public void Scripts_reach_no_reflection()
    {
        // GetType is a public method that every .NET object inherits, so lookup must not fall back
        // to members of System.Object.
        Assert.Contains("CS.Effect has no member 'GetType'", _kit.Error("return CS.Effect():GetType()"));
        // an object of an unregistered type can be passed around but exposes nothing
        _kit.Env.SetGlobal("opaque", new Hidden());
        Assert.Contains("CS.Hidden is not a script-visible class", _kit.Error("return opaque.Secret"));
        // Echo takes and returns object, so an opaque value goes through C# and must come back
        // equal to itself.
        Assert.Equal("true", _kit.Run("trace(CS.GHelper.Echo(opaque) == opaque)"));
    }

    [Fact]
    public void A_type_registered_after_its_objects_were_seen_becomes_visible()
    {
        // The failed read makes the environment meet the type while it is unregistered. Whatever
        // it remembers from that must not stop the later Register from taking effect.
        _kit.Env.SetGlobal("early", new Hidden());
        Assert.Contains("is not a script-visible class", _kit.Error("return early.Secret"));

        _kit.Env.Classes.Register(typeof(Hidden));

        Assert.Equal("42", _kit.Run("trace(CS.Hidden.Secret)"));
    }

    [Fact]
    public void Native_objects_are_kept_alive_while_scripts_hold_them_and_let_go_after()
    {
        // The global keeps one effect reachable while the 100 temporaries become garbage at once.
        // Collecting before the first count removes them, so clearing held must lower the count by
        // exactly one. Comparing two counts leaves out other live objects.
        _kit.Run("held = CS.Effect('kept'); for i = 1, 100 do CS.Effect('temp') end");
        _kit.Env.FullCollect();
        int withHeld = _kit.Env.LiveObjectCount;

        _kit.Run("held = nil");
        _kit.Env.FullCollect();

        Assert.Equal(withHeld - 1, _kit.Env.LiveObjectCount);
    }

    [Fact]
    public void Native_calls_work_from_coroutines()
    {
        // A coroutine has its own Lua stack, so native calls must use the calling thread's stack.
        // co(1) runs up to the yield and traces "int 2"; co(2) resumes with b = 2, and Optional(2,
        // 3) gives 5.
        Assert.Equal("int 2 | done 5",
            _kit.Run("""
                local co = coroutine.wrap(function(a)
                  trace(CS.GHelper.Pick(a), CS.GHelper.EventCode(2))
                  local b = coroutine.yield()
                  trace('done', CS.GHelper.Optional(b, 3))
                end)
                co(1)
                co(2)
                """));
    }
}
