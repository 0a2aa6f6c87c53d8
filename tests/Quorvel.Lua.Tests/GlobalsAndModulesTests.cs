/*
 * Covers globals set from C#, chunks run from text, modules served by a native loader, error
 * reports and the library functions withheld from scripts. Module tests first call InstallModules,
 * which makes a dictionary act as the loader and records in _asked the names it was asked for. A
 * script's require then reaches that loader by name. Failures surface in C# as LuaScriptException,
 * whose message, traceback and function name are checked against known script lines.
 */
namespace Quorvel.Lua.Tests;

public sealed class GlobalsAndModulesTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Global_flags_set_from_native_code_are_visible_on_the_first_line()
    {
        foreach (var name in new[] { "_ANDROID", "_PUBLISH", "_CPA", "_OVERSEAS", "_SERVERLESS" })
            _kit.Env.SetGlobal(name, true);
        _kit.Env.SetGlobal("_VERSION_CODE", 10203);

        Assert.Equal("true true true true true 10203",
            _kit.Run("trace(_ANDROID, _PUBLISH, _CPA, _OVERSEAS, _SERVERLESS, _VERSION_CODE)"));
        Assert.Equal(10203, _kit.Env.GetGlobal<int>("_VERSION_CODE"));
        // A global that was never set reads as null for a reference type and doesn't throw.
        Assert.Null(_kit.Env.GetGlobal<string>("nothing_here"));
    }

    [Fact]
    public void Chunks_run_from_text_under_their_chunk_name()
    {
        Assert.Equal(6, _kit.Env.DoString<int>("return 1 + 2 + 3"));

        Assert.Equal("from text", _kit.RunBuffer(LuaKit.Utf8("\uFEFFtrace('from text')"))); // a byte-order mark is skipped

        var ex = Assert.Throws<LuaScriptException>(() => _kit.Env.DoString("local x = = 1", "@boot.lua"));
        Assert.StartsWith("boot.lua:1:", ex.LuaMessage);
        var rt = Assert.Throws<LuaScriptException>(() => _kit.Env.DoString("\nerror('stop here')", "chunk"));
        Assert.Equal("[string \"chunk\"]:2: stop here", rt.LuaMessage);
        Assert.Contains("stack traceback:", rt.LuaTraceback);
    }

    private readonly List<string> _asked = new();

    private void InstallModules(Dictionary<string, string> sources)
        => _kit.Env.ModuleLoader = name =>
        {
            _asked.Add(name);
            // A null result tells require that this loader has no such module, which produces the
            // "not found" message.
            return sources.TryGetValue(name, out var s) ? LuaKit.Utf8(s) : null;
        };

    [Fact]
    public void Require_asks_the_native_loader_by_the_name_as_written_and_loads_once()
    {
        InstallModules(new()
        {
            ["a.b.c"] = "trace('loading a.b.c', ...) return { v = 1 }",
            ["a/b/c"] = "return { v = 2 }",
        });

        // The second require of 'a.b.c' is answered from package.loaded, so m1 and m2 are the same
        // table. Dots and slashes aren't converted into each other, so 'a/b/c' is a separate
        // module with v = 2.
        var trace = _kit.Run("""
            local m1 = require 'a.b.c'
            local m2 = require 'a.b.c'
            local m3 = require 'a/b/c'
            trace(m1 == m2, m1.v, m3.v, package.loaded['a.b.c'] == m1)
            trace(pcall(require, 'missing.mod'))
            """);

        // Three names for four require calls: the repeated one never reached the loader, and the
        // missing one was asked for once.
        Assert.Equal(["a.b.c", "a/b/c", "missing.mod"], _asked);
        var lines = trace.Split(" | ");
        Assert.Equal("loading a.b.c a.b.c a.b.c", lines[0]); // the loader gets (name, name) as Lua's own loaders do
        Assert.Equal("true 1 2 true", lines[1]);
        Assert.StartsWith("false module 'missing.mod' not found:", lines[2]);
        Assert.Contains("no module 'missing.mod' from the native loader", lines[2]);
    }

    [Fact]
    public void A_syntax_error_in_a_module_names_the_module_and_line()
    {
        InstallModules(new() { ["ui.shop"] = "local M = {}\n\nfunction M.open(\n  return M" });

        var ex = Assert.Throws<LuaScriptException>(() => _kit.Env.DoString("require 'ui.shop'"));

        Assert.Contains("error loading module 'ui.shop'", ex.LuaMessage);
        Assert.Contains("ui.shop:4:", ex.LuaMessage);
    }

    [Fact]
    public void A_runtime_error_in_a_call_into_scripts_names_the_function_and_line_and_leaves_the_state_usable()
    {
        InstallModules(new()
        {
            ["game.entity"] = """
                local M = {}
                function M.update(self, dt)
                  local hp = self.hp + dt
                  return hp
                end
                return M
                """,
        });
        _kit.Env.DoString("Entity = require 'game.entity'");
        using var entity = _kit.Env.GetGlobal<LuaTable>("Entity");

        var ex = Assert.Throws<LuaScriptException>(() => entity.InvokeFunction<object?, double, double>("update", null, 0.5));

        Assert.Equal("update", ex.FunctionName);
        Assert.Contains("game.entity:3:", ex.Message);
        Assert.Contains("attempt to index a nil value (local 'self')", ex.Message);
        Assert.Contains("game.entity:3: in function", ex.LuaTraceback);

        // through a reference rather than by name: named after where the function was defined
        using var update = entity.GetFunction("update")!;
        // Fetches the function as a value, so the call has no name to report. The error names it
        // by its source and the line where it is defined, 2.
        using var viaRef = _kit.Env.Load("return Entity.update", "=get").Invoke<LuaFunctionRef>();
        var ex2 = Assert.Throws<LuaScriptException>(() => viaRef.Call(1, 2));
        Assert.Equal("function <game.entity:2>", ex2.FunctionName);

        // still usable: the same function works with good arguments, the stack is balanced
        using var self = _kit.Env.CreateTable(new Dictionary<string, object?> { ["hp"] = 10 });
        // hp 10 plus dt 0.5 gives 10.5, both by name and through the reference taken before the
        // failures.
        Assert.Equal(10.5, entity.InvokeFunction<LuaTable, double, double>("update", self, 0.5));
        Assert.Equal(10.5, update.Invoke<LuaTable, double, double>(self, 0.5));
        Assert.Equal("ok", _kit.Run("trace('ok')"));
    }

    [Fact]
    public void Scripts_get_no_files_processes_or_native_libraries()
    {
        // The first seven values must be nil, so a script can't open files, run programs, end the
        // process or load libraries. The time, clock and date functions of os remain.
        Assert.Equal("nil nil nil nil nil nil nil number number string",
            _kit.Run("trace(io, os.execute, os.exit, os.remove, dofile, loadfile, package.loadlib, type(os.time()), type(os.clock()), type(os.date('%Y')))"));
        // load still compiles source text, while string.dump, which turns a function into binary
        // code, is absent.
        Assert.Equal("true nil", _kit.Run("trace(load('return true')(), string.dump)"));
    }
}
