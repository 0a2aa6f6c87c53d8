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

    void StepUntilPrinted(string line, int maxFrames = 300)
    {
        for (int i = 0; i < maxFrames && !_bed.Printed.Contains(line); i++)
            _bed.Host.Step();
        Assert.True(_bed.Printed.Contains(line), $"'{line}' not printed; errors: {string.Join(" / ", _bed.Errors)}");
    }

    void Tap(string path)
    {
        var target = (RectTransform)GameObject.Find(path)!.transform;
        var corners = new Vector3[4];
        target.GetWorldCorners(corners);
        _bed.Host.Input.MoveMouse((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
        _bed.Host.Input.PressMouse();
        _bed.Host.Step();
        _bed.Host.Input.ReleaseMouse();
        _bed.Host.Step();
    }

    Text Label(string path) => GameObject.Find(path)!.GetComponent<Text>()!;

    void PressBack()
    {
        _bed.Host.Input.TapKey(KeyCode.Escape);
        _bed.Host.Step();
    }

    [Fact]
    public void It_reports_loading_on_the_boot_screen_then_shows_the_first_screen_and_closes_the_boot_screen()
    {
        _bed.BootFromLoader();
        _bed.Host.Step(40);
        var booting = Game.booting!;
        float midway = booting.progress_!.fillAmount;
        string step = booting.info_!.text;

        StepUntilPrinted("main: first screen ready");
        _bed.Host.Step();

        Assert.InRange(midway, 0.1f, 0.9f);
        Assert.NotEqual("", step);
        Assert.Equal("main: start, version 1.0.1125", _bed.Printed.First(l => l.StartsWith("main:")));
        Assert.Null(Game.booting);
        Assert.Null(GameObject.Find("UI/Canvas/booting"));
        Assert.Equal("Version 1.0.1125", Label("UI/Canvas/FirstScreen/Version").text);
        Assert.Equal("Clicks: 0", Label("UI/Canvas/FirstScreen/Counter").text);
        // (The update sequence may complain about the missing version service; the scripts may not complain at all.)
        Assert.DoesNotContain(_bed.Errors, e => e.Contains("stack traceback") || e.Contains("Lua"));
    }

    [Fact]
    public void The_button_counts_the_clicks_made_through_the_input()
    {
        _bed.BootFromLoader();
        StepUntilPrinted("main: first screen ready");

        Tap("UI/Canvas/FirstScreen/CookButton");
        Tap("UI/Canvas/FirstScreen/CookButton");
        Tap("UI/Canvas/FirstScreen/Title");

        Assert.Equal("Clicks: 2", Label("UI/Canvas/FirstScreen/Counter").text);
    }

    [Fact]
    public void The_back_key_asks_before_quitting_cancel_keeps_the_game_and_confirm_quits()
    {
        _bed.BootFromLoader();
        StepUntilPrinted("main: first screen ready");
        _bed.Host.Step();

        PressBack();
        PressBack();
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
        Assert.Equal(2, _bed.Printed.Count(l => l == "main: quit dialog shown"));
    }
}
