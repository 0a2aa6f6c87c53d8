/*
 * Runs the demo scene in a headless host and checks it from outside, through simulated mouse input
 * and recorded drawing. A test calls Build first, which sets the default font, creates the scene
 * and steps once, then moves the mouse, steps the host and reads the scene's state. The default
 * font is static, so Dispose clears it again.
 */
using System.Numerics;
using Quorvel.Engine.UI;
using Quorvel.Engine.UI.Demo;

namespace Quorvel.Engine.Tests.UI;

public sealed class UiDemoSceneTests : IDisposable
{
    readonly EngineHost _host = EngineHost.CreateHeadless();

    (EngineHost, UiDemoScene) Build()
    {
        Font.Default = UiTestScene.TestFont;
        var demo = UiDemoScene.Build();
        _host.Step();
        return (_host, demo);
    }

    public void Dispose()
    {
        Font.Default = null;
        _host.Dispose();
    }

    /// <summary>
    /// Press and release fall in separate steps, so the UI sees the button held for one step before
    /// it is let go.
    /// </summary>
    static void Tap(EngineHost host, Vector2 at)
    {
        host.Input.MoveMouse(at.X, at.Y);
        host.Input.PressMouse();
        host.Step();
        host.Input.ReleaseMouse();
        host.Step();
    }

    [Fact]
    public void The_button_counts_clicks_made_through_the_input()
    {
        var (host, demo) = Build();
        var centre = UiTestScene.Centre(demo.Button.GetComponent<Image>()!.rectTransform);

        Tap(host, centre);
        Tap(host, centre);
        // Lands 300 pixels above the button's centre and must not count, so the total stays at 2.
        Tap(host, centre + new Vector2(0, 300));

        Assert.Equal(2, demo.Clicks);
        Assert.Equal("Clicks: 2", demo.ClickLabel.text);
    }

    [Fact]
    public void It_draws_images_labels_in_both_languages_and_a_growing_progress_bar()
    {
        var (host, demo) = Build();
        var surface = new RecordingSurface();
        ScreenOverlays.DrawAll(surface);

        Assert.Contains(surface.TriangleCalls, c => c.Texture?.name == "demo-checker");
        Assert.Contains(surface.TriangleCalls, c => c.Texture?.name == "demo-disc");
        Assert.Contains(surface.TextCalls, c => c.Text == "Quorvel UI demo");
        Assert.Contains(surface.TextCalls, c => c.Text!.Contains("你好"));

        float before = demo.ProgressFill.fillAmount;
        host.Step(60);
        // Compared with the earlier reading, since the bar has already advanced by the first step.
        Assert.True(demo.ProgressFill.fillAmount > before + 0.2f);
    }

    [Fact]
    public void The_scroll_view_lays_out_thirty_entries_and_draws_only_those_in_its_mask()
    {
        var (host, demo) = Build();
        Assert.Equal(UiDemoScene.EntryCount, demo.Entries.Count);
        var first = demo.Entries[0];
        var second = demo.Entries[1];
        Assert.Equal(80f, first.rect.height);
        // The 80-unit entry height plus a gap of 8. The first entry lies higher, so the difference
        // is positive.
        Assert.Equal(88f, first.position.Y - second.position.Y, 0.01f);

        var surface = new RecordingSurface();
        ScreenOverlays.DrawAll(surface);
        var entryColours = new[] { new Color(0.3f, 0.33f, 0.45f), new Color(0.26f, 0.29f, 0.4f) };
        // Entries are recognised as untextured, clipped quads in one of the two row colours;
        // changing those colours in the demo would make this count zero.
        int entriesDrawn = surface.TriangleCalls.Count(c => c.Texture is null && c.Clip is not null && entryColours.Contains(c.Vertices[0].Color));
        // Far below the number of entries, so drawing entries outside the mask fails here.
        Assert.InRange(entriesDrawn, 5, 12);

        var view = UiTestScene.Centre(demo.ScrollView.viewRect);
        host.Input.MoveMouse(view.X, view.Y);
        host.Input.PressMouse();
        host.Step();
        for (int i = 1; i <= 5; i++)
        {
            // Drags upward 200 pixels in five steps of 40.
            host.Input.MoveMouse(view.X, view.Y + 40 * i);
            host.Step();
        }
        host.Input.ReleaseMouse();
        // Lets the scroll view run on after the release before its position is read.
        host.Step(120);
        Assert.True(demo.ScrollView.verticalNormalizedPosition < 0.99f);
        Assert.InRange(demo.ScrollView.verticalScrollbar!.value, 0f, 0.99f);
    }
}
