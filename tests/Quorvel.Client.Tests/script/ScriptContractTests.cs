/*
 * Tests the wider promises made to game scripts: classes reached by plain name, host machinery
 * kept out, limits on memory and time, binary data, calls through table delegates, and engine
 * value types. Every test starts from an empty main module booted through the loader, then runs
 * Lua and compares what it prints. Where native state matters, the test compares environment
 * properties or hands an object over with `SetGlobal` first.
 */
using Quorvel.Lua;

namespace Quorvel.Client.Tests.script;

/// <summary>What the contract gives the scripts beyond the listed classes: every public class by name, data files, typed calls, engine values.</summary>
public sealed class ScriptContractTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public ScriptContractTests() => _bed.Module("main", "").BootFromLoader();

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Every_public_framework_class_and_the_listed_engine_types_are_reached_by_plain_name()
    {
        // Printing a class gives its dotted path under `CS`, nested owner included. The fourth
        // argument of `find` asks for a plain search, so the hyphen in the message is not read as
        // a Lua pattern character.
        var lines = _bed.Run("""
            print(CS.XManifest.Instance ~= nil, CS.Region.defaultLang_, tostring(CS.GameConfig), CS.EngineHelper.GetKeyDown(CS.KeyCode.Escape))
            print(tostring(CS.GameConfig.VersionInfo), tostring(CS.TextMesh), CS.BufferAsset().length)
            local ok, e = pcall(function() return CS.File end)
            print(ok, e:find("no script-visible class named 'File'", 1, true) ~= nil)
            """);

        Assert.Equal(["true\tEN\tCS.GameConfig\tfalse", "CS.GameConfig.VersionInfo\tCS.TextMesh\t0", "false\ttrue"], lines);
    }

    [Theory]
    [InlineData("EngineHost")] // could shut the host down or step it from inside a frame
    [InlineData("CertificateTrust")] // could trust a root of its own and answer for the content server
    [InlineData("DeviceProfile")] // could move the data directory
    [InlineData("AudioRecording")] // writes a file wherever it is told
    [InlineData("BundleWriter")]
    public void The_hosts_own_machinery_in_the_engine_stays_out_of_reach(string name)
        => Assert.Equal(["false"], _bed.Run($"print((pcall(function() return CS.{name} end)))"));

    /// <summary>
    /// Checks both sides: the environment carries the two values of `ScriptLimits`, and a script
    /// naming that class gets an error that mentions it.
    /// </summary>
    [Fact]
    public void The_environment_takes_its_limits_from_the_settings_scripts_cannot_reach()
    {
        Assert.Equal(ScriptLimits.MemoryLimitBytes, _bed.Env.MemoryLimit);
        Assert.Equal(ScriptLimits.CallBudget, _bed.Env.ScriptTimeBudget);
        Assert.Equal(["false\ttrue"], _bed.Run("local ok, e = pcall(function() return CS.ScriptLimits end) print(ok, e:find('ScriptLimits', 1, true) ~= nil)"));
    }

    [Fact]
    public void A_buffer_asset_gives_its_bytes_as_a_string_and_its_length()
    {
        var asset = new BufferAsset();
        // The bytes are chosen to break a text conversion: 0 would end a C string early, and 255
        // cannot occur in UTF-8. All four must reach Lua unchanged, with `#data.bytes` equal to
        // `length`.
        asset.init(new byte[] { 104, 105, 0, 255 });
        _bed.Env.SetGlobal("data", asset);

        Assert.Equal(["4\t4\t104 105 0 255"], _bed.Run("print(data.length, #data.bytes, table.concat({ data.bytes:byte(1, -1) }, ' '))"));
    }

    [Fact]
    public void A_table_delegate_calls_named_functions_with_arguments_from_scripts()
    {
        // Here Lua is on both sides of the delegate. Arguments that are not given arrive as nil, a
        // returned table comes back usable with its length of 2, and a missing function yields nil
        // from `CallLua` and no output from `Action`.
        var lines = _bed.Run("""
            local d = CS.LuaTableDelegate()
            d:Bind({ f = function(a, b, c) print('f', a, b, c) end, g = function(x, y) return x * y end, t = function() return { 1, 2 } end })
            d:Action('f', 5, 'x', true)
            d:Action('f', 1)
            d:Action('missing', 1, 2)
            print(d:CallLua('g', 6, 7), #d:CallLua('t'), d:CallLua('missing', 1))
            """);

        Assert.Equal(["f\t5\tx\ttrue", "f\t1\tnil\tnil", "42\t2\tnil"], lines);
    }

    [Fact]
    public void Engine_vectors_and_colours_read_with_lower_case_names_too()
    {
        // Both `v.x` and `v.X` are read, since the lower-case names add to the native ones and do
        // not replace them. The components are floats, so whole values print as 1.0.
        var lines = _bed.Run("""
            local v = CS.Vector3(1, 2, 3)
            local p = CS.Vector2(4, 5)
            local q = CS.Quaternion.identity
            local c = CS.Color(1, 0.5, 0.25, 1)
            print(v.x, v.y, v.z, v.X, p.x, p.y, q.w, CS.Vector3.zero.x, CS.Vector3.one.y)
            print(c.r, c.g, c.b, c.a)
            """);

        Assert.Equal(["1.0\t2.0\t3.0\t1.0\t4.0\t5.0\t1.0\t0.0\t1.0", "1.0\t0.5\t0.25\t1.0"], lines);
    }

    [Fact]
    public void Text_styles_apply_to_world_space_labels()
    {
        // The source is a canvas text and the target a world-space one, two different component
        // types. The font call must carry over size 31 together with style 4, and the colour call
        // the green channel together with style 6. An identifier copied without its values, or the
        // reverse, would show in the printed line.
        var lines = _bed.Run("""
            local from = CS.GameObject('template', CS.RectTransform):AddComponent(CS.ETextUGUI)
            from.fontSize = 31
            from.color = CS.Color(0, 1, 0, 1)
            from.fontStyleID = 4
            from.colorStyleID = 6
            local to = CS.GameObject('label'):AddComponent(CS.EText)
            local styles = CS.GameObject('styles'):AddComponent(CS.ETextStyleManager)
            styles:ApplyFontStyle(from, to)
            styles:ApplyColorStyle(from, to)
            print(to.fontSize, to.fontStyleID, to.color.g, to.colorStyleID)
            """);

        Assert.Equal(["31\t4\t1.0\t6"], lines);
    }
}
