namespace Quorvel.Lua.Tests;

/// <summary>A native relay that calls a script method back from inside a native call, as a component does.</summary>
[ScriptVisible]
public static class Relay
{
    public static LuaFunctionRef? Method;
    public static LuaTable? Self;

    /// <summary>No arguments: the callback starts on an empty native frame.</summary>
    public static void Fire() => Method!.CallSelf(Self, 1);

    /// <summary>Arguments left on the native frame: the callback starts above them.</summary>
    public static void FireAbove(int a, int b, int c) => Method!.CallSelf(Self, a);
}

/// <summary>A native slot that keeps whatever a script hands it.</summary>
[ScriptVisible]
public static class Keeper
{
    public static object? Kept;
}

/// <summary>Calls of a script function as a method of a script table: (self, one argument).</summary>
public sealed class SelfCallTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public void Dispose()
    {
        Keeper.Kept = null;
        Relay.Method?.Dispose();
        Relay.Self?.Dispose();
        Relay.Method = null;
        Relay.Self = null;
        _kit.Dispose();
    }

    private (LuaFunctionRef Method, LuaTable Self) Bind(string body)
    {
        _kit.Run($"entity = {{ name = 'stall' }} function method(self, x) {body} end");
        return (_kit.Env.GetGlobal<LuaFunctionRef>("method")!, _kit.Env.GetGlobal<LuaTable>("entity")!);
    }

    [Fact]
    public void The_table_comes_first_and_each_kind_of_argument_arrives_as_its_script_value()
    {
        var (m, self) = Bind("trace(self and self.name, math.type(x) or type(x), type(x) == 'userdata' and x.Path or tostring(x))");
        using var other = _kit.Env.CreateTable();
        other.Set("k", 1);

        var trace = _kit.During(() =>
        {
            m.CallSelf(self);
            m.CallSelf(self, (object?)null);
            m.CallSelf(self, "text");
            m.CallSelf(self, (object)5);
            m.CallSelf(self, 2.5f);
            m.CallSelf(self, true);
            m.CallSelf(self, Effect.EffectEventType.FINISHED);
            m.CallSelf(self, new Effect("fx/a"));
            m.CallSelf(null, "no self");
        });

        Assert.Equal("stall nil nil | stall nil nil | stall string text | stall integer 5 | stall float 2.5 | stall boolean true"
            + " | stall integer 2 | stall userdata fx/a | nil string no self", trace);
        Assert.Equal("table", _kit.During(() => m.CallSelf(self, (object)other)).Split(' ')[1]);
        Assert.Equal(0, _kit.Env.MainLua.GetTop());
    }

    [Fact]
    public void One_object_is_one_userdata_while_scripts_hold_it_and_a_new_one_after_they_let_go()
    {
        var (m, self) = Bind("trace(rawequal(x, self.last), x.Path) self.last = x");
        var effect = new Effect("fx/held");

        Assert.Equal("false fx/held | true fx/held", _kit.During(() => { m.CallSelf(self, effect); m.CallSelf(self, effect); }));

        // The scripts drop it and collect: the cached userdata is gone, the next call makes a working one.
        _kit.Run("entity.last = nil collectgarbage() collectgarbage()");
        Assert.Equal("false fx/held", _kit.During(() => m.CallSelf(self, effect)));
        Assert.Equal(1, _kit.Env.LiveObjectCount);
    }

    [Fact]
    public void Struct_values_stay_apart_when_their_boxes_are_reused_after_collection()
    {
        // Every tenth value is kept by the script, one goes to native code as an object, the rest are dropped;
        // the script changes its own copy of each.
        var (m, self) = Bind("""
            if x.X % 10 == 0 then self[#self + 1] = x end
            if x.X == 7 then CS.Keeper.Kept = x end
            x.Y = -1
            """);
        for (int i = 0; i < 200; i++)
        {
            m.CallSelf(self, new Vec2(i, i));
            if (i % 20 == 0)
                _kit.Run("collectgarbage() collectgarbage()");
        }

        Assert.Equal("20 0.0 190.0 -1.0", _kit.Run("trace(#entity, entity[1].X, entity[20].X, entity[20].Y)"));
        Assert.Equal(new Vec2(7, 7), Assert.IsType<Vec2>(Keeper.Kept)); // as it was handed over
        // Only the kept values are alive: the dropped ones went back to be reused, not to a growing table.
        _kit.Run("collectgarbage() collectgarbage()");
        Assert.Equal(20, _kit.Env.LiveObjectCount);
    }

    [Fact]
    public void A_raising_method_throws_with_its_traceback_and_leaves_the_stack_as_it_was()
    {
        var (m, self) = Bind("error('broken ' .. self.name)");

        var ex = Assert.Throws<LuaScriptException>(() => m.CallSelf(self, new Effect("fx")));
        Assert.Contains("broken stall", ex.Message);
        Assert.Contains("stack traceback", ex.LuaTraceback);
        Assert.Equal(0, _kit.Env.MainLua.GetTop());
    }

    [Theory]
    [InlineData("CS.Relay.Fire()")]              // each level starts on an empty native frame
    [InlineData("CS.Relay.FireAbove(n, 2, 3)")]   // each level starts above the native function's arguments
    public void Callbacks_nested_through_native_calls_have_room_at_every_level(string fire)
    {
        (Relay.Method, Relay.Self) = Bind($"""
            local n = x
            self.depth = (self.depth or 0) + 1
            local pad = {"{"} 1, 2, 3, 4, 5, 6, 7, 8 {"}"}
            if self.depth < 60 then {fire} end
            """);

        _kit.Run($"n = 1 {fire}");

        Assert.Equal(60, Relay.Self.Get<int>("depth"));
        Assert.Equal(0, _kit.Env.MainLua.GetTop());
    }

    [Fact]
    public void After_disposal_a_call_is_a_logged_no_op()
    {
        var (m, self) = Bind("trace('never')");
        _kit.Env.Dispose();

        m.CallSelf(self, new Effect("fx"));
        m.CallSelf(self, 1f);

        Assert.Equal(2, _kit.Logs.Count(l => l.Contains("after the Lua environment was disposed")));
    }
}
