/*
 * Covers LuaTable, the C# handle to a script table: calling functions by name, reading and writing
 * fields, enumerating pairs and converting to or from .NET collections. Each test builds its table
 * in Lua or with CreateTable, fetches a handle from the globals, and checks the result from C# or
 * through a traced snippet. The handles belong to the kit's environment, so they are used before
 * the kit is disposed.
 */
namespace Quorvel.Lua.Tests;

public sealed class TableTests : IDisposable
{
    private readonly LuaKit _kit = new();

    public void Dispose() => _kit.Dispose();

    [Fact]
    public void Named_functions_are_looked_up_every_time_and_a_missing_one_gives_the_default()
    {
        // The handle is taken before the functions exist, so the later successes prove that names
        // are resolved at call time.
        _kit.Env.DoString("view = { count = 3 }");
        using var view = _kit.Env.GetGlobal<LuaTable>("view");

        Assert.False(view.HasFunction("OnItem"));
        Assert.False(view.CallFunction("OnItem", 1));
        // With no Size function, the result is float's default, 0; once defined, Size(2) gives 2 *
        // 2.5 = 5.
        Assert.Equal(0f, view.InvokeFunction<int, float>("Size", 1));

        _kit.Env.DoString("function view.OnItem(i) view.last = i end function view.Size(i) return i * 2.5 end");

        Assert.True(view.HasFunction("OnItem"));
        Assert.True(view.CallFunction("OnItem", 7));
        Assert.Equal(7, view.Get<int>("last"));
        Assert.Equal(5f, view.InvokeFunction<int, float>("Size", 2));
        // A field that exists but holds a number does not count as a function.
        Assert.False(view.HasFunction("count"));
    }

    [Fact]
    public void Fields_go_through_metatables_so_script_classes_work()
    {
        _kit.Env.DoString("""
            Base = { kind = 'base' }
            Base.__index = Base
            function Base.Describe(x) return 'I am ' .. x end
            obj = setmetatable({}, Base)
            """);
        using var obj = _kit.Env.GetGlobal<LuaTable>("obj");

        Assert.Equal("base", obj.Get<string>("kind"));
        Assert.True(obj.HasFunction("Describe"));
        // Describe is declared with a dot and receives "x" as its first argument, so the table
        // itself is not passed.
        Assert.Equal("I am x", obj.InvokeFunction<string, string>("Describe", "x"));
        // Reads follow __index to Base, but this write lands on obj, which is why Base.kind is
        // still "base" afterwards.
        obj.Set("kind", "mine");
        obj.Set(1, 99L);
        Assert.Equal("mine 99 base", _kit.Run("trace(obj.kind, obj[1], Base.kind)"));
    }

    [Fact]
    public void Pairs_give_one_level_with_functions_as_handles_the_way_bridges_read_their_slot_tables()
    {
        _kit.Env.DoString("dll = { [0] = function() end, [11] = function() end, name = 'x', sub = {} }");
        using var dll = _kit.Env.GetGlobal<LuaTable>("dll");

        // Filtering on long keys and function values drops name and sub; sorting is needed because
        // Lua gives no order for pairs.
        var slots = dll.Pairs().Where(p => p.Key is long && p.Value is LuaFunctionRef).Select(p => (long)p.Key).Order().ToList();

        Assert.Equal([0L, 11L], slots);
        Assert.IsType<LuaTable>(dll.Pairs().Single(p => Equals(p.Key, "sub")).Value);
    }

    [Fact]
    public void Tables_convert_to_and_from_plain_data()
    {
        using var made = _kit.Env.CreateTable(new Dictionary<string, object?>
        {
            ["name"] = "shop",
            ["level"] = 3L,
            ["open"] = true,
            ["items"] = new List<object?> { "a", 2.5, new Dictionary<object, object?> { [7L] = "seven" } },
        });
        _kit.Env.SetGlobal("made", made);
        // The C# list becomes a sequence starting at 1, so its dictionary is items[3], and the
        // long key 7 stays an integer key.
        Assert.Equal("shop 3 true a 2.5 seven 3", _kit.Run("trace(made.name, made.level, made.open, made.items[1], made.items[2], made.items[3][7], #made.items)"));

        _kit.Env.DoString("data = { 1, 2.0, 'x', { k = false }, f = print, sub = { [1] = 'a', [3] = 'c' }, e = {} }");
        using var data = _kit.Env.GetGlobal<LuaTable>("data");

        var dict = data.ToDictionary();
        // ToDictionary keeps Lua's number subtypes: 1 arrives as long and 2.0 as double.
        Assert.Equal(1L, dict[1L]);
        Assert.Equal(2.0, dict[2L]);
        Assert.False(dict.ContainsKey("f")); // functions are not data
        Assert.Equal(false, ((Dictionary<object, object?>)dict[4L]!)["k"]);
        Assert.IsType<LuaFunctionRef>(data.ToDictionary(keepNonData: true)["f"]);
        Assert.Equal(new List<object?> { 1L, 2.0, "x" }, data.ToList().Take(3).ToList());

        var plain = Assert.IsType<Dictionary<string, object?>>(data.ToPlainData());
        // Since data has named keys beside its sequence, ToPlainData gives a dictionary with every
        // key as a string, so index 2 is "2".
        Assert.Equal(2L, plain["2"]); // integral floats become integers
        // Keys 1 and 3 leave a gap, so this becomes a dictionary, while the unbroken seq below
        // becomes a list.
        Assert.Equal(new Dictionary<string, object?> { ["1"] = "a", ["3"] = "c" }, plain["sub"]);
        Assert.Equal(new List<object?>(), plain["e"]); // an empty table is an empty list
        _kit.Env.DoString("seq = { 'a', 'b' }");
        Assert.Equal(new List<object?> { "a", "b" }, _kit.Env.GetGlobal<LuaTable>("seq").ToPlainData());

        // A table that contains itself has no finite copy; the conversion must throw rather than
        // recurse without end.
        _kit.Env.DoString("loop = {} loop.self = loop");
        Assert.Throws<LuaException>(() => _kit.Env.GetGlobal<LuaTable>("loop").ToDictionary());
    }
}
