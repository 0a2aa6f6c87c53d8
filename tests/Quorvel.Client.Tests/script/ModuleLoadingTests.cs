/*
 * Covers how `require` finds, runs and caches script modules, and how load and run errors reach C#
 * as `LuaScriptException`. Each test registers its modules on the bed before booting it, beside
 * the empty main module from the constructor. Errors must carry the module name and line, and two
 * of the tests run another chunk after the failure to show that the environment still works.
 */
using Quorvel.Lua;

namespace Quorvel.Client.Tests.script;

public sealed class ModuleLoadingTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public ModuleLoadingTests() => _bed.Module("main", "");

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData("kitchen.stove.burner", "kitchen/stove/burner")]
    [InlineData("kitchen/stove/burner", "kitchen.stove.burner")]
    [InlineData("kitchen.stove/burner", "kitchen/stove.burner")]
    public void Dotted_and_slashed_names_of_a_module_load_it_once(string first, string second)
    {
        // The module prints the arguments `require` hands it, so the log shows how often it ran
        // and under which name.
        _bed.Module("kitchen.stove.burner", "print('loading', ...) return { heat = 3 }").Boot();

        var lines = _bed.Run($"""
            local a = require '{first}'
            local b = require '{second}'
            local c = require '{first}'
            print(a == b, b == c, a.heat)
            """);

        // Three requires give one "loading" line, and both of its arguments are the spelling used
        // first. The second spelling finds the same cached table, hence the two true comparisons.
        Assert.Equal([$"loading\t{first}\t{first}", "true\ttrue\t3"], lines);
    }

    [Fact]
    public void A_module_the_catalogue_does_not_have_is_a_require_error_naming_it()
    {
        _bed.Boot();

        var e = Assert.Throws<LuaScriptException>(() => _bed.Env.DoString("require 'pantry.missing'", "=test"));

        Assert.Contains("module 'pantry.missing' not found", e.LuaMessage);
    }

    [Fact]
    public void A_syntax_error_names_the_module_and_the_line()
    {
        _bed.Module("kitchen.recipe", "local flour = 2\nlocal eggs = = 3\nreturn {}").Boot();

        var e = Assert.Throws<LuaScriptException>(() => _bed.Env.DoString("require 'kitchen.recipe'", "=test"));

        Assert.Contains("kitchen.recipe:2:", e.LuaMessage);
        Assert.Equal(["still usable"], _bed.Run("print('still usable')"));
    }

    [Fact]
    public void A_runtime_error_in_a_bridge_style_call_names_the_function_and_line_and_leaves_the_state_usable()
    {
        _bed.Module("chef", """
            local chef = {}
            function chef.Update(self, dt, speed)
              if speed > 2 then error('too fast for the kitchen') end
              self.walked = (self.walked or 0) + dt * speed
            end
            return chef
            """).Boot();
        // The module table is stored in a global so that C# can fetch it and call `Update` with
        // the table itself as self.
        _bed.Run("chef = require 'chef'");
        using var chef = _bed.Env.GetGlobal<LuaTable>("chef");
        using var update = chef.GetFunction("Update")!;

        var e = Assert.Throws<LuaScriptException>(() => update.Call(chef, 0.5, 3.0));
        update.Call(chef, 0.5, 2.0);

        Assert.Equal("Update", e.FunctionName);
        Assert.Equal("chef:3: too fast for the kitchen", e.LuaMessage);
        // The failing call raises before it touches `walked`, so the second call alone contributes
        // 0.5 * 2.0 = 1.0. Had the first added its share, the sum would be 2.5.
        Assert.Equal(1.0, chef.Get<double>("walked"));
        Assert.Equal(["usable"], _bed.Run("print('usable')"));
    }
}
