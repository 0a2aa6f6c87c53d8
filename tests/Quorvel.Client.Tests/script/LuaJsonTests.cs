/*
 * Checks the conversion between Lua tables and JSON text, in both directions, by running short Lua
 * chunks in a booted script environment. The constructor gives the main module a global `show`,
 * which the decode tests use to print a table with its key kinds and number subtypes. JSON results
 * are compared after `Canonical` has parsed them and sorted their object keys, so key order cannot
 * decide a test. `UnEscape` is the exception, called straight from C#. xUnit builds a new instance
 * for each case, so no Lua state carries over.
 */
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Quorvel.Client.Tests.script;

public sealed class LuaJsonTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public LuaJsonTests()
    {
        // The keys are sorted by their text because `pairs` gives no fixed order, and the expected
        // strings need one. The module has to be registered before `Boot` so that `show` exists
        // when a test calls it.
        _bed.Module("main", """
            -- a table as sorted text: [7] is an integer key, 7 a string key; numbers show their Lua subtype
            function show(v)
              if type(v) == 'number' then return math.type(v) .. ':' .. tostring(v) end
              if type(v) ~= 'table' then return tostring(v) end
              local keys = {}
              for k in pairs(v) do keys[#keys + 1] = k end
              table.sort(keys, function(a, b) return tostring(a) < tostring(b) end)
              local parts = {}
              for _, k in ipairs(keys) do
                parts[#parts + 1] = (math.type(k) == 'integer' and '[' .. k .. ']' or tostring(k)) .. '=' .. show(v[k])
              end
              return '{' .. table.concat(parts, ',') .. '}'
            end
            """).Boot();
    }

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The keys 1 and 3 leave a gap, so that table becomes an object with the string keys "1" and
    /// "3", while 2 and 1 written in reverse still make an array. A function or engine object is
    /// dropped along with its key, which leaves `{ print }` as an empty array. A float with a whole
    /// value is written without a fraction: 2.0 gives 2.
    /// </summary>
    [Theory]
    [InlineData("{}", "[]")]
    [InlineData("{ 'a', 'b' }", """["a","b"]""")]
    [InlineData("{ [1] = 'a', [3] = 'c' }", """{"1":"a","3":"c"}""")]
    [InlineData("{ [2] = 'b', [1] = 'a' }", """["a","b"]""")]
    [InlineData("{ cook = print, n = 1 }", """{"n":1}""")]
    [InlineData("{ print }", "[]")]
    [InlineData("{ whole = 2.0, half = 1.5, big = 2^53 }", """{"big":9007199254740992,"half":1.5,"whole":2}""")]
    [InlineData("{ open = true, name = '美食小镇 \"Food\"' }", """{"name":"美食小镇 \"Food\"","open":true}""")]
    [InlineData("{ menu = { 'soup', { price = 3 } }, go = CS.GameObject('x') }", """{"menu":["soup",{"price":3}]}""")]
    public void Encode_writes_arrays_for_keys_one_to_n_objects_otherwise_and_drops_what_is_not_data(string table, string json)
    {
        var text = _bed.Env.DoString<string>($"return CS.LuaJson.encode({table})", "=test");

        Assert.Equal(Canonical(json), Canonical(text));
    }

    /// <summary>
    /// A key turns into an integer when its text is a whole number that fits: "007" becomes 7, but
    /// "1.5" and "2147483648", one past the largest 32-bit integer, stay strings. Values follow
    /// their size and not their spelling, so 1e2 is integer 100. A null member leaves no key, and a
    /// bare scalar or malformed text decodes to nil without raising an error.
    /// </summary>
    [Theory]
    [InlineData("""{"7": "seven", "seven": 7}""", "{[7]=seven,seven=integer:7}")]
    [InlineData("""{"-3": 1, "1.5": 2, "2147483648": 3, "007": 4}""", "{[-3]=integer:1,1.5=integer:2,2147483648=integer:3,[7]=integer:4}")]
    [InlineData("""[10, 2.5, 1e2, "x", true, {"a": []}]""", "{[1]=integer:10,[2]=float:2.5,[3]=integer:100,[4]=x,[5]=true,[6]={a={}}}")]
    [InlineData("""{"gone": null, "kept": false}""", "{kept=false}")]
    [InlineData("[]", "{}")]
    [InlineData("5", "nil")]
    [InlineData("\"text\"", "nil")]
    [InlineData("{\"open\": ", "nil")]
    [InlineData("not json", "nil")]
    public void Decode_makes_tables_with_integer_keys_and_integers_where_the_values_allow(string json, string shown)
    {
        // Passing the text as a global avoids quoting it inside Lua source, where its quotes and
        // backslashes would be read a second time.
        _bed.Env.SetGlobal("json", json);

        Assert.Equal([shown], _bed.Run("print(show(CS.LuaJson.decode(json)))"));
    }

    [Fact]
    public void A_decoded_table_encodes_back_to_the_same_data()
    {
        const string json = """{"shop":{"name":"小馆","open":true,"tables":[1,2,3]},"rating":4.5}""";
        _bed.Env.SetGlobal("json", json);

        Assert.Equal(Canonical(json), Canonical(_bed.Env.DoString<string>("return CS.LuaJson.encode(CS.LuaJson.decode(json))", "=test")));
    }

    [Fact]
    public void Encoding_a_table_that_contains_itself_is_a_script_error_not_a_hang()
    {
        // `pcall` returns false and then the error, so `select(2, ...)` picks out the message.
        var error = _bed.Env.DoString<string>("local t = {} t.me = t return select(2, pcall(CS.LuaJson.encode, t))", "=test");

        Assert.Contains("contains itself", error);
    }

    [Fact]
    public void InvalidStream_raises_a_script_error_with_exactly_the_message()
    {
        // Equality, not containment, is the point here: a position prefix such as "test:1:" in
        // front of the message would fail the test.
        Assert.Equal("the save file is damaged", _bed.Env.DoString<string>(
            "return select(2, pcall(CS.LuaJson.InvalidStream, 'the save file is damaged'))", "=test"));
    }

    /// <summary>
    /// The third case holds an escaped backslash followed by n. It must come out as a backslash and
    /// the letter n, so a produced backslash may not start another escape. Unknown, too short and
    /// trailing sequences are kept character for character.
    /// </summary>
    [Theory]
    [InlineData(@"line\nnext\ttab", "line\nnext\ttab")]
    [InlineData(@"\u7F8E\u98df \u0041", "美食 A")]
    [InlineData("quote \\\"x\\\" slash \\/ back \\\\n", "quote \"x\" slash / back \\n")]
    [InlineData(@"unknown \q and short \u12", @"unknown \q and short \u12")]
    [InlineData(@"trailing \", @"trailing \")]
    public void UnEscape_replaces_the_escape_sequences_and_leaves_other_backslashes(string text, string expected)
    {
        Assert.Equal(expected, LuaJson.UnEscape(text));
    }

    // Object keys sorted, so texts that differ only in key order compare equal.
    static string Canonical(string json) => Sort(JsonNode.Parse(json))?.ToJsonString(new JsonSerializerOptions
    {
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    }) ?? "null";

    /// <summary>
    /// A JsonNode can have just one parent, so leaves are cloned before they join the rebuilt tree.
    /// Arrays keep their order, since order is data there, but their elements are sorted inside.
    /// </summary>
    static JsonNode? Sort(JsonNode? node) => node switch
    {
        JsonObject o => new JsonObject(o.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => KeyValuePair.Create(p.Key, Sort(p.Value)))),
        JsonArray a => new JsonArray(a.Select(Sort).ToArray()),
        _ => node?.DeepClone(),
    };
}
