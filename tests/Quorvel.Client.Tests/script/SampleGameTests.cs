/*
 * Plays the sample game from boot to quit with its real scripts, stepping the host frame by frame
 * and tapping the interface as a player would. The constructor loads the content modules, and each
 * test boots through the loader and waits for the line "main: first screen ready" before it
 * touches the restaurant. Results are read from the interface objects, the printed lines, the
 * saved preferences and the state table of the `game.play` module.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.UI;

namespace Quorvel.Client.Tests.script;

/// <summary>The sample game's own scripts (content/scripts) in the host, driven through the input.</summary>
public sealed class SampleGameTests : IDisposable
{
    readonly ScriptTestBed _bed = new();

    public SampleGameTests() => _bed.ContentModules();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The line is looked for before each step, so one that is already printed costs no frame. If
    /// the frames run out, the assertion shows the collected errors, which usually say why the
    /// script never got there.
    /// </summary>
    void StepUntilPrinted(string line, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames && !_bed.Printed.Contains(line); i++)
            _bed.Host.Step();
        Assert.True(_bed.Printed.Contains(line), $"'{line}' not printed; errors: {string.Join(" / ", _bed.Errors)}");
    }

    void Tap(string path) => _bed.Tap(path);

    Text Label(string path) => GameObject.Find(path)!.GetComponent<Text>()!;

    void PressBack()
    {
        // The key press is queued on the input and needs a frame before the scripts can see it.
        _bed.Host.Input.TapKey(KeyCode.Escape);
        _bed.Host.Step();
    }

    [Fact]
    public void It_reports_loading_on_the_boot_screen_then_opens_the_restaurant_and_closes_the_boot_screen()
    {
        _bed.BootFromLoader();
        // What the boot screen shows, frame by frame, until the restaurant opens.
        var shown = new List<(float Fill, string Step)>();
        // The screen is sampled after every frame while `Game.booting` is set, because its states
        // are gone once the restaurant opens. The limit of 600 frames keeps a stuck boot from
        // looping forever.
        for (int frame = 0; frame < 600 && !_bed.Printed.Contains("main: first screen ready"); frame++)
        {
            _bed.Host.Step();
            if (Game.booting is { } screen)
                shown.Add((screen.progress_!.fillAmount, screen.info_!.text));
        }
        // One more frame is given for the boot screen to close after the ready line; the null
        // checks below rely on it.
        _bed.Host.Step();

        // The fill has to be strictly between 0.1 and 0.9, so a bar that jumps from empty to full
        // does not pass.
        Assert.Contains(shown, s => s.Fill > 0.1f && s.Fill < 0.9f && s.Step == "Filling the pantry");
        Assert.Equal("main: start, version 1.0.1125", _bed.Printed.First(l => l.StartsWith("main:")));
        Assert.Null(Game.booting);
        Assert.Null(GameObject.Find("UI/Canvas/booting"));
        Assert.Equal("$", Label("UI/Canvas/Restaurant/TopBar/Dollar").text);
        Assert.Matches("^[0-9,]+$", Label("UI/Canvas/Restaurant/TopBar/Money").text);
        Assert.Equal("Serving: Burger", Label("UI/Canvas/Restaurant/TopBar/Dish").text);
        // The shop must exist while hidden: a missing object would fail on the dereference, not on
        // this assertion.
        Assert.False(GameObject.Find("UI/Canvas/Restaurant/Shop")!.activeSelf);
        // (The update sequence may complain about the missing version service; the scripts may not complain at all.)
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void Customers_bring_money_the_shop_sells_an_upgrade_through_the_input_and_the_restaurant_is_saved()
    {
        _bed.BootFromLoader();
        StepUntilPrinted("main: first screen ready");
        // 600 frames stand for ten seconds of play, which is 60 frames a second.
        _bed.Host.Step(600);
        double earned = double.Parse(_bed.Run("print(require('game.play').state.earned)")[0], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(earned > 0, $"nothing earned in ten seconds; errors: {string.Join(" / ", _bed.Errors)}");

        // A known sum makes the upgrade affordable whatever was earned, and lets `s.money < 100`
        // show below that the price was taken.
        _bed.Run("require('game.play').state.money = 100");
        Tap("UI/Canvas/Restaurant/BottomBar/ShopButton");
        // The shop gets 15 frames to open before its row is tapped.
        _bed.Host.Step(15);
        Assert.True(GameObject.Find("UI/Canvas/Restaurant/Shop")!.activeSelf);
        Tap("UI/Canvas/Restaurant/Shop/UpgradeList/Viewport/List Container/Row/Buy");

        Assert.Contains("game: bought stove level 1", _bed.Printed);
        var state = _bed.Run("local s = require('game.play').state print(s.levels.stove, s.money < 100)");
        Assert.Equal("1\ttrue", state[0]);
        Assert.Contains("Level 1 / 25", GameObject.Find("UI/Canvas/Restaurant/Shop")!.GetComponentsInChildren<Text>().Select(t => t.text));
        // The purchase has to be in the stored text already, without a quit or an explicit save
        // from the test.
        Assert.Contains("\"stove\":1", PrefsHelper.GetString("food_town_save", ""));
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void The_back_key_asks_before_quitting_cancel_keeps_the_game_and_confirm_quits()
    {
        _bed.BootFromLoader();
        StepUntilPrinted("main: first screen ready");
        _bed.Host.Step();

        PressBack();
        PressBack();
        // Back was pressed twice, yet one window exists, so the second press must not stack
        // another.
        var window = Assert.Single(GameObject.Find("UI/Canvas")!.GetComponentsInChildren<PreBreakingWindow>());
        Assert.Equal("Leave the kitchen?", window._title!.text);
        Assert.Equal("Quit", window._confirmText!.text);
        Assert.Equal("Stay", window._cancelText!.text);

        Tap("UI/Canvas/prebreaking(Clone)/Buttons/Cancel");
        Assert.Empty(GameObject.Find("UI/Canvas")!.GetComponentsInChildren<PreBreakingWindow>());
        Assert.False(_bed.Host.QuitRequested);

        PressBack();
        Tap("UI/Canvas/prebreaking(Clone)/Buttons/Confirm");
        Assert.True(_bed.Host.QuitRequested);
        Assert.Equal(0, _bed.Host.ExitCode);
        // Of the three back presses, the first and the third open the dialog; the second finds it
        // open and prints nothing.
        Assert.Equal(2, _bed.Printed.Count(l => l == "main: quit dialog shown"));
    }
}
