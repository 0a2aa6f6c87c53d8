/*
 * Tests the life of the script environment from boot to disposal: global flags, error logging,
 * per-frame ticking, back-key handlers, restart, and callbacks invoked after the environment is
 * gone. Each test writes Lua modules into its own ScriptTestBed, boots them through the loader
 * scene, then steps frames, taps keys or runs snippets. Results come from the recorded log, where
 * script prints arrive as information lines, or from Lua globals. That log also holds what the
 * boot wrote, so several tests note its length first and look only at later lines. Modules have to
 * be added before BootFromLoader, which runs main.
 */
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client.Tests.script;

public sealed class ScriptHostTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_global_flags_are_set_before_the_first_line_of_main_runs()
    {
        // math.type returns nil for anything but a number, so the last expression goes on to
        // type(_ANDROID) and prints "boolean"; a flag passed as the number 1 would print "false"
        // there.
        _bed.Module("main", """
            print('flags', _ANDROID, _PUBLISH, _CPA, _OVERSEAS, _SERVERLESS, math.type(_ANDROID) == nil and type(_ANDROID))
            """).BootFromLoader();

        Assert.Contains("flags\ttrue\ttrue\ttrue\ttrue\ttrue\tboolean", _bed.Printed);
    }

    [Fact]
    public void A_script_error_in_main_is_logged_with_its_traceback_and_the_host_keeps_running()
    {
        _bed.Module("main", "local kitchen = require 'kitchen'\nkitchen.open()")
            .Module("kitchen", "local kitchen = {}\nfunction kitchen.open()\n  error('the oven is on fire')\nend\nreturn kitchen")
            .BootFromLoader();

        // Assert.Single also fails if the same error is logged twice. The traceback has to name
        // both ends: kitchen:3 is the error call on that module's third line, main:2 the call that
        // led to it.
        var error = Assert.Single(_bed.Errors, e => e.Contains("the oven is on fire"));
        Assert.Contains("kitchen:3: the oven is on fire", error);
        Assert.Contains("stack traceback:", error);
        Assert.Contains("main:2:", error);
        _bed.Host.Step(3);
        Assert.True(Game.booting != null, "the boot screen stays up: the game did not start");
        Assert.Equal(["still here"], _bed.Run("print('still here')"));
    }

    [Fact]
    public void The_host_ticks_the_environment_every_frame_so_script_finalizers_run_while_scripts_are_idle()
    {
        // Lua marks an object for finalization only if the metatable already has __gc when
        // setmetatable is called, as it does here. Nothing keeps the tables, so 200 finalizers
        // fall due.
        _bed.Module("main", """
            finalized = 0
            for i = 1, 200 do setmetatable({}, { __gc = function() finalized = finalized + 1 end }) end
            """).BootFromLoader();
        int before = _bed.Env.GetGlobal<int>("finalized");

        // The script is idle now, so the collector has to be driven by the frames; the limit of
        // 600 ends the loop if it is not.
        for (int i = 0; i < 600 && _bed.Env.GetGlobal<int>("finalized") < 200; i++)
            _bed.Host.Step();

        // Had all 200 been finalized during the boot, the loop would not step once and the test
        // would prove nothing about ticking.
        Assert.True(before < 200, "the garbage was not all collected at once while main ran");
        Assert.Equal(200, _bed.Env.GetGlobal<int>("finalized"));
    }

    [Fact]
    public void Back_key_handlers_registered_by_scripts_run_once_per_press_in_registration_order()
    {
        _bed.Module("main", """
            for i = 1, 3 do CS.LuaHelper.RegistOnAndroidBackKey(function() print('back ' .. i) end) end
            """).BootFromLoader();
        int before = _bed.Log.Lines.Count;

        _bed.Host.Input.TapKey(KeyCode.Escape);
        // Three frames for one press would expose a handler that fires again without a new press.
        _bed.Host.Step(3);

        Assert.Equal(["back 1", "back 2", "back 3"], _bed.Log.Lines.Skip(before).Select(l => l.Message));
    }

    [Fact]
    public void A_restart_disposes_the_environment_and_the_new_host_starts_the_scripts_again()
    {
        _bed.Module("main", """
            print('main runs')
            CS.LuaHelper.RegistOnAndroidBackKey(function() print('back') end)
            """).BootFromLoader();
        var first = _bed.Env;

        // The scripts ask for the restart, as the game does.
        _bed.Run("CS.GameReloader.RestartGame({'Game', 'UI'})");
        // currentLuaEnv may be null between the old environment's disposal and the new one's
        // creation, so the loop waits, for at most 20 frames, until it is neither null nor the
        // first.
        for (int i = 0; i < 20 && (Game.currentLuaEnv is null || Game.currentLuaEnv == first); i++)
            _bed.Host.Step();

        Assert.True(first.IsDisposed);
        Assert.NotSame(first, _bed.Env);
        Assert.Equal(2, _bed.Printed.Count(l => l == "main runs"));
        Assert.Null(GameReloader.goReloader);

        int before = _bed.Log.Lines.Count;
        _bed.Host.Input.TapKey(KeyCode.Escape);
        _bed.Host.Step();
        // The old environment's handler went with the clean-up: only the new one answers, and nothing calls the dead one.
        Assert.Equal(["back"], _bed.Log.Lines.Skip(before).Select(l => l.Message));
    }

    [Fact]
    public void After_the_host_disposes_the_environment_every_kind_of_script_callback_is_a_logged_no_op()
    {
        _bed.Module("main", """
            CS.LuaHelper.RegistOnAndroidBackKey(function() print('back') end)
            local window = CS.PreBreakingWindow.ShowBreakingWindow()
            window:ShowBreackingInfo('t', 'c', 'ok', function() print('confirm') end)
            confirm_button = window._confirm
            kitchen = {
              stir = function(n) print('stir', n) end,
              dish = function() return 'soup' end,
              heat = function(n) return n * 1.5 end,
              ready = function(a, b) return true end,
              mood = function(a, b, c) return 3 end,
            }
            CS.LuaHelper.Yieldk(CS.WaitForSeconds(1), function() print('later') end)
            """).BootFromLoader();
        // Kept in a local because _bed.Env throws once currentLuaEnv is null.
        var env = _bed.Env;
        var kitchen = new LuaTableDelegate();
        kitchen.Bind(env.GetGlobal<LuaTable>("kitchen"));
        var heat = kitchen._delegate!.GetFunction("heat")!.ToDelegate<Func<int, float>>();
        var button = env.GetGlobal<Engine.UI.Button>("confirm_button")!;
        // Default is what a dead callback has to return: null for no result or a reference type,
        // the zero value for a value type. The live functions return something else (heat(2) gives
        // 3, ready true, mood 3), so a call that still reached Lua would show. In the last entry,
        // 70 frames outlast the one-second wait at 60 frames a second.
        var calls = new (string Kind, Func<object?> Call, object? Default)[]
        {
            ("back key (Action)", () => { Game.onAndroidBackKey!(); return null; }, null),
            ("button listener (Action)", () => { button.onClick.Invoke(); return null; }, null),
            ("table action (int)", () => { kitchen.Action("stir", 2); return null; }, null),
            ("table call → object", () => kitchen.CallLua<object>("dish"), null),
            ("table call (int) → float", () => kitchen.CallLua<int, float>("heat", 2), 0f),
            ("table call (object, object) → bool", () => kitchen.CallLua<object, object, bool>("ready", "a", "b"), false),
            ("table call (3 objects) → enumeration", () => kitchen.CallLua<object, object, object, VibrateTypes>("mood", 1, 2, 3), default(VibrateTypes)),
            ("Func<int, float> from a function handle", () => heat(2), 0f),
            ("routine callback (Action)", () => { _bed.Host.Step(70); return null; }, null),
        };
        // Proves the delegate works beforehand (2 * 1.5 = 3), so the 0 expected later is due to
        // the disposal.
        Assert.Equal(3f, heat(2));

        Game.DisposeLuaEnv();

        Assert.Null(Game.currentLuaEnv);
        Assert.True(env.IsDisposed);
        foreach (var (kind, call, expected) in calls)
        {
            int before = _bed.Log.Lines.Count;
            var result = call();
            // Exactly one line is allowed per call, so a callback that still printed would be
            // caught as well as one that failed silently.
            var lines = _bed.Log.Lines.Skip(before).Select(l => l.Message).ToList();
            Assert.True(Equals(expected, result), $"{kind}: {result}");
            Assert.True(lines.Count == 1, $"{kind}: {string.Join(" / ", lines)}");
            Assert.Contains("after the Lua environment was disposed", lines[0]);
        }
    }
}
