namespace Quorvel.Lua.Tests;

/// <summary>
/// Scripts are downloaded, so a script is outside input: byte code (which Lua does not verify) is refused
/// everywhere, and nothing of the binding's own state (registry, metatables, upvalues) is reachable.
/// </summary>
public sealed class ScriptSandboxTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>Byte code of a small function, dumped by a plain Lua state (ours has no string.dump).</summary>
    private static byte[] Dumped()
    {
        using var raw = new KeraLua.Lua();
        raw.DoString("return string.dump(function(a) local t = { 'x', 'y', 'z' } return t[a] .. 'ok' end)");
        return raw.ToBuffer(-1);
    }

    [Fact]
    public void A_crafted_binary_chunk_is_refused_by_the_host_load_and_require()
    {
        var chunk = Dumped();
        chunk[^12] ^= 0x7F; // a patched operand: run, this reads far outside the constant table

        var ex = Assert.Throws<LuaScriptException>(() => _kit.Env.DoBuffer(chunk, "=crafted"));
        Assert.Contains("binary chunk", ex.LuaMessage);
        Assert.Throws<LuaScriptException>(() => _kit.Env.Load(chunk, "=crafted"));

        _kit.Env.SetGlobal("chunk", chunk);
        Assert.Equal("nil attempt to load a binary chunk (mode is 't')", _kit.Run("trace(load(chunk, '=c', 'b'))"));
        Assert.Equal("nil attempt to load a binary chunk (mode is 't')", _kit.Run("trace(load(chunk, '=c', 'bt', {}))"));

        _kit.Env.ModuleLoader = name => name == "evil" ? chunk : null;
        Assert.Contains("binary chunk", _kit.Error("require 'evil'"));
        Assert.Equal("alive", _kit.Run("trace('alive')"));
    }

    [Fact]
    public void Randomly_mutated_byte_code_never_runs()
    {
        var original = Dumped();
        var random = new Random(12);
        for (int i = 0; i < 300; i++)
        {
            var chunk = (byte[])original.Clone();
            for (int k = 0; k < 2; k++)
                chunk[random.Next(4, chunk.Length)] = (byte)random.Next(256);
            _kit.Env.SetGlobal("chunk", chunk);
            Assert.Equal("false", _kit.Run("local f = load(chunk) trace(f ~= nil)"));
            Assert.Throws<LuaScriptException>(() => _kit.Env.DoBuffer(chunk, "=mutated"));
        }
        Assert.Equal("3", _kit.Run("trace(1 + 2)"));
    }

    [Fact]
    public void The_debug_library_is_only_the_traceback()
    {
        Assert.Equal("traceback | nil nil | true",
            _kit.Run("""
                local names = {}
                for k in pairs(debug) do names[#names + 1] = k end
                trace(table.concat(names, ','))
                trace(string.dump, package.loaded.debug.getregistry)
                trace(debug.traceback('x'):find('stack traceback') ~= nil)
                """));
    }

    [Fact]
    public void The_binding_metatables_are_out_of_reach()
    {
        Assert.Equal("CS object CS class CS",
            _kit.Run("trace(getmetatable(CS.Effect('e')), getmetatable(CS.Effect), getmetatable(CS))"));
        Assert.Contains("cannot change a protected metatable", _kit.Error("setmetatable(CS.Effect, nil)"));
        Assert.Contains("cannot change a protected metatable", _kit.Error("setmetatable(CS, {})"));
        // a table that claims to be a class is not one
        Assert.Contains("bad argument #1 't' to 'GHelper.ClassName'",
            _kit.Error("return CS.GHelper.ClassName(setmetatable({}, { __qtype = 1 }))"));
        Assert.Equal("Effect", _kit.Run("trace(CS.GHelper.ClassName(CS.Effect))"));
    }
}
