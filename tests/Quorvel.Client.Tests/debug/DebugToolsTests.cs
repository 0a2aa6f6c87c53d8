/*
 * Exercises the debugging aids on a headless script host: the frame rate label, the options
 * scripts register, the console that displays them, and the inspector for entity attributes.
 * Script snippets register options through a callback, ConsoleGameOptions turns them into a list,
 * and DebugConsole shows that list and sends button clicks back to the script functions. The
 * option registration is static, so Dispose clears it before the script host goes away.
 */
using System.Numerics;
using Quorvel.Client.Tests.script;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.debug;

public sealed class DebugToolsTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    /// <summary>
    /// Boots an empty main module, so later snippets run in a started script environment with
    /// nothing else registered.
    /// </summary>
    public DebugToolsTests() => _bed.Module("main", "").Boot();

    public void Dispose()
    {
        ConsoleGameOptions.Clear();
        _bed.Dispose();
    }

    /// <summary>
    /// The rows fix the colour limits: 15 is red, 20 and 24 are yellow, 25 is green. Decimals are
    /// held between 0 and 10, so 12 yields ten digits and -1 rounds 59.6 to 60.
    /// </summary>
    [Theory]
    [InlineData(20f, 0, "20", "yellow")]
    [InlineData(24f, 0, "24", "yellow")]
    [InlineData(25f, 0, "25", "green")]
    [InlineData(15f, 0, "15", "red")]
    [InlineData(59.5f, 12, "59.5000000000", "green")]
    [InlineData(59.6f, -1, "60", "green")]
    public void The_frame_rate_label_formats_its_decimals_and_picks_its_colour(float fps, int decimals, string text, string colour)
    {
        var (label, color) = FPSDisplay.Measure(fps, decimals);

        Assert.Equal(text, label);
        // Names the colour from its channels: no green means red, no red means green, and both
        // present mean yellow.
        Assert.Equal(colour, color.g == 0 ? "red" : color.r == 0 ? "green" : "yellow");
        Assert.Equal(0.6f, color.a);
    }

    [Fact]
    public void The_frame_rate_label_shows_the_measured_rate()
    {
        var fps = new GameObject("fps").AddComponent<FPSDisplay>();
        _bed.Host.Step(60);

        Assert.Same(fps, FPSDisplay.Instance);
        // 60 frames a second; the first frame (no time step yet) counts as 30.
        Assert.EndsWith(" FPS", fps.style!.text);
        Assert.InRange(int.Parse(fps.style.text.Split(' ')[0]), 57, 60);
    }

    [Fact]
    public void Script_options_convert_their_values_and_a_bad_value_is_an_error_to_the_script()
    {
        Assert.Empty(ConsoleGameOptions.GetConsoleGameOptionList());
        // Registration is deferred: the function given to initAddFunctions runs when the list is
        // requested, and the text values are converted then.
        _bed.Run("""
            local E = CS.ConsoleGameOptionsEnum
            CS.ConsoleGameOptions.initAddFunctions(function()
              CS.ConsoleGameOptions.AddDebuggerOption(E.Float, 'World', 'speed', '1.5', function(v) print('speed', v) end, 0, 2, 0.5)
              CS.ConsoleGameOptions.AddDebuggerOption(E.Int, 'World', 'coins', '7', nil, 0, 0, 0)
              CS.ConsoleGameOptions.AddDebuggerOption(E.Bool, 'Cheats', 'god', 'true', function(v) print('god', v) end, 0, 0, 0)
              CS.ConsoleGameOptions.AddDebuggerOption(E.Function, 'Cheats', 'reset', '', function() print('reset ran') end, 0, 0, 0)
            end)
            """);
        var options = ConsoleGameOptions.GetConsoleGameOptionList();
        // The strings arrive as typed values: '1.5' as a float, '7' as an int, 'true' as a bool. A
        // Function option carries no value, hence the null.
        Assert.Equal([1.5f, (object)7, true, null], options.Select(o => o.value));
        Assert.Equal(4, ConsoleGameOptions.GetConsoleGameOptionList().Count); // made afresh, not doubled

        // pcall catches the conversion error inside the script and prints false with the message,
        // so nothing is thrown into the test.
        var printed = _bed.Run("""
            print(pcall(CS.ConsoleGameOptions.AddDebuggerOption, CS.ConsoleGameOptionsEnum.Int, 'World', 'bad', 'lots', nil, 0, 0, 0))
            """);
        Assert.StartsWith("false", printed.Single());
        Assert.Contains("'lots' is not a Int value", printed.Single());
    }

    [Fact]
    public void The_backquote_opens_the_console_whose_buttons_change_values_and_run_functions()
    {
        // Button clicks are delivered through the event system, so one has to exist before Click
        // is used.
        new GameObject("EventSystem").AddComponent<EventSystem>();
        var console = DebugConsole.Install();
        _bed.Run("""
            local E = CS.ConsoleGameOptionsEnum
            CS.ConsoleGameOptions.initAddFunctions(function()
              CS.ConsoleGameOptions.AddDebuggerOption(E.Float, 'World', 'speed', '1.5', function(v) print('speed', v) end, 0, 2, 0.5)
              CS.ConsoleGameOptions.AddDebuggerOption(E.Function, 'Cheats', 'reset', '', function() print('reset ran') end, 0, 0, 0)
            end)
            """);
        _bed.Host.Input.TapKey(KeyCode.BackQuote);
        _bed.Host.Step();
        Assert.True(console.isOpen);
        var labels = console.GetComponentsInChildren<Text>(true).Select(t => t.text).ToList();
        Assert.Contains("World", labels);
        Assert.Contains("   speed: 1.5", labels);

        // Remembers the log length so that the assertion sees just the lines the clicks produce.
        int before = _bed.Log.Lines.Count;
        Click(console, "Button +");
        Click(console, "Button +");
        Click(console, "Button Run");
        // The first + goes from 1.5 by the step of 0.5 to the maximum of 2. The second stays at 2,
        // yet the callback still runs again.
        Assert.Equal(["speed\t2.0", "speed\t2.0", "reset ran"], _bed.Log.Lines.Skip(before).Select(l => l.Message));

        _bed.Host.Input.TapKey(KeyCode.BackQuote);
        _bed.Host.Step();
        Assert.False(console.isOpen);
    }

    /// <summary>
    /// Clicks through real mouse input: the pointer goes to the button's centre, the midpoint of
    /// opposite corners 0 and 2. Press and release get a frame each so both are seen. With several
    /// buttons of one name, the first found is clicked.
    /// </summary>
    void Click(DebugConsole console, string button)
    {
        var target = console.GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == button);
        var corners = new Vector3[4];
        ((RectTransform)target.transform).GetWorldCorners(corners);
        _bed.Host.Input.MoveMouse((corners[0].X + corners[2].X) / 2, (corners[0].Y + corners[2].Y) / 2);
        _bed.Host.Input.PressMouse();
        _bed.Host.Step();
        _bed.Host.Input.ReleaseMouse();
        _bed.Host.Step();
    }

    /// <summary>
    /// An in-memory bridge that accepts index 0. Another index reads or stores -1, so an inspector
    /// using the wrong index would fail the assertions.
    /// </summary>
    sealed class Attributes : Behaviour, IEntityAttributes
    {
        public readonly Dictionary<string, float> Values = new() { ["BULLET_SIZE_ADJ"] = 1.25f };

        public float GetEntityAttr(string code, int index) => index == 0 ? Values.GetValueOrDefault(code) : -1;
        public void SetEntityAttr(string code, int index, float value) => Values[code] = index == 0 ? value : -1;
    }

    [Fact]
    public void The_attribute_inspector_reads_and_writes_through_the_entitys_bridge_by_code()
    {
        var entity = new GameObject("hero");
        var bridge = entity.AddComponent<Attributes>();
        var inspector = entity.AddComponent<EntityAttrDebug>();

        inspector.hp = 80;
        inspector.extra_bullet_num = 2;

        // The inspector's lower-case property names map to upper-case codes on the bridge, for
        // example extra_bullet_num to EXTRA_BULLET_NUM.
        Assert.Equal(80, bridge.Values["HP"]);
        Assert.Equal(2, bridge.Values["EXTRA_BULLET_NUM"]);
        Assert.Equal(1.25f, inspector.bullet_size_adj);
        // Without a bridge on the object, the inspector reads 0 instead of throwing.
        Assert.Equal(0, new GameObject("plain").AddComponent<EntityAttrDebug>().hp);
    }
}
