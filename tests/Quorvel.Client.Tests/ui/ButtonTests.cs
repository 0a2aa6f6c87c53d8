/*
 * Exercises button components in a WidgetScene: press animation, sprite-swap offset, greying, the
 * ad button's loading state, double clicks and taps on the world. Scripts build the widgets with
 * the scene's ui helpers and canvas, and their handlers append event names to the trace table. The
 * C# side then presses, drags and waits in simulated time and compares Take(), which gives the
 * trace joined by commas, or values printed by a snippet. Each case makes and disposes its own
 * scene, so no trace or widget carries over.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.ui;

/// <summary>Press feedback, greying, the ad button's loading state and the two click detectors, with real pointer input.</summary>
public sealed class ButtonTests
{
    /// <summary>
    /// button, anim and scale are Lua globals so that later snippets can use them; the MIDDLE
    /// anchors and zero offset put the button under WidgetScene.Centre.
    /// </summary>
    const string MakeButton = """
        local MIDDLE = { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }
        button = ui.button('Buy', canvas, MIDDLE, CS.Vector2(0, 0), CS.Vector2(200, 100), CS.Color(0.2, 0.6, 0.3, 1), 'Buy', function() trace[#trace + 1] = 'click' end)
        anim = button.gameObject:AddComponent(CS.ButtonAnimation)
        anim.onDownAction = function(e) trace[#trace + 1] = 'down ' .. math.floor(e.position.X) end
        anim.onUpAction = function(e) trace[#trace + 1] = 'up' end
        function scale() return string.format('%.2f', button.transform.localScale.X) end
        """;

    [Fact]
    public void A_press_shrinks_the_button_and_its_release_bounces_it_back()
    {
        using var s = new WidgetScene();
        s.Run(MakeButton);
        s.Press(WidgetScene.Centre);
        s.Wait(0.2f);
        Assert.Equal("0.90", s.Run("print(scale())")[0]);
        s.Release();
        s.Wait(0.1f);
        // Has to be read now, 0.1 seconds after the release, while the bounce overshoots full
        // size; after the further 0.3 seconds the scale is back at 1.00 and the peak is lost.
        float peak = float.Parse(s.Run("print(scale())")[0]);
        s.Wait(0.3f);
        Assert.InRange(peak, 1.05f, 1.1f);
        Assert.Equal("1.00", s.Run("print(scale())")[0]);
        // The press position is floored to a whole pixel, and the up event comes before the click.
        Assert.Equal("down 375,up,click", s.Take());
    }

    [Fact]
    public void A_press_on_a_button_that_takes_no_presses_gives_no_feedback_and_its_release_restores_the_state()
    {
        using var s = new WidgetScene();
        s.Run(MakeButton + "\nbutton.interactable = false");
        s.Press(WidgetScene.Centre);
        s.Wait(0.2f);
        Assert.Equal("1.00", s.Run("print(scale())")[0]);
        // A scale of 3 that the press could not have caused makes the release visible: it sets the
        // scale back to 1 even though the press was refused.
        s.Run("button.transform.localScale = CS.Vector3(3, 3, 3)");
        s.Release();
        Assert.Equal("1.00", s.Run("print(scale())")[0]);
        Assert.Equal("", s.Take());
    }

    [Theory]
    [InlineData("ButtonAnimation", "anim.aniType = CS.ButtonAnimation.AnimationType.SpriteSwap; anim.usePressColor = true")]
    [InlineData("ButtonSpriteSwap", "")]
    public void Pressing_with_the_offset_kind_raises_the_children_and_recolours_the_text_until_released(string kind, string setup)
    {
        // Both kinds have to behave alike, so one script serves them. In the raw string with two
        // dollar signs, single braces stay Lua tables and only double braces are filled in.
        using var s = new WidgetScene();
        s.Run($$"""
            local MIDDLE = { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }
            button = ui.button('Buy', canvas, MIDDLE, CS.Vector2(0, 0), CS.Vector2(200, 100), CS.Color(0.2, 0.6, 0.3, 1), 'Buy', function() end)
            anim = button.gameObject:AddComponent(CS.{{kind}})
            anim.pressYOffset = -6
            anim.pressColor = CS.Color(1, 0, 0, 1)
            {{setup}}
            label = button.transform:Find('Text')
            function look() local t = label:GetComponent(CS.Text) return label.localPosition.Y .. ' ' .. t.color.g end
            """);
        s.Press(WidgetScene.Centre);
        // The label moves by pressYOffset, from 0 to -6, and its green falls from 1 to 0 as the
        // text turns red. No wait comes first, so the change has to be there as soon as Press
        // returns.
        Assert.Equal("-6.0 0.0", s.Run("print(look())")[0]);
        s.Release();
        Assert.Equal("0.0 1.0", s.Run("print(look())")[0]);
    }

    [Fact]
    public void A_grayable_button_greys_its_target_or_every_image_and_recovers_them()
    {
        using var s = new WidgetScene();
        // shaders() reports "default" for an image without a material of its own. The button is
        // enabled again before actChild is set, so the second greying starts from clean images and
        // shows the child joining in.
        var lines = s.Run("""
            local go = ui.image('Gray', canvas, ui.STRETCH, nil, nil, CS.Color(1, 1, 1, 1)).gameObject
            local icon = ui.image('Icon', go.transform, ui.STRETCH, nil, nil, CS.Color(1, 1, 1, 1))
            local b = go:AddComponent(CS.GrayableButton)
            local function shaders()
              local m1, m2 = go:GetComponent(CS.Image).material, icon.material
              return (m1 and m1.shader.name or 'default') .. ' ' .. (m2 and m2.shader.name or 'default')
            end
            b.interactable = false; print(shaders())
            b.interactable = true; b.actChild = true; b.interactable = false; print(shaders())
            b.interactable = true; print(shaders(), b.interactable)
            """);
        Assert.Equal(["QZ/UI/UI-Gray default", "QZ/UI/UI-Gray QZ/UI/UI-Gray", "default default\ttrue"], lines);
    }

    /// <summary>
    /// The third row shows that enabling the button during loading does not let presses through;
    /// the last shows that the end of loading does not enable a button that was switched off
    /// separately.
    /// </summary>
    [Theory]
    // the setters in order → spinner shown, "box" shown, button interactable
    [InlineData("b.isLoading = true", "true false false")]
    [InlineData("b.avoidAd = true; b.isLoading = true", "false true true")]
    [InlineData("b.isLoading = true; b.interactable = true", "true false false")]
    [InlineData("b.isLoading = true; b.isLoading = false", "false true true")]
    [InlineData("b.interactable = false; b.isLoading = false", "false true false")]
    public void An_ad_button_shows_its_spinner_and_holds_presses_off_while_loading_unless_ads_are_avoided(string setters, string expected)
    {
        using var s = new WidgetScene();
        // The object stays inactive while it is put together, so the ad button first becomes
        // active with its loading and box children in place.
        var lines = s.Run($$"""
            local go = ui.image('Ad', canvas, ui.STRETCH, nil, nil, CS.Color(1, 1, 1, 1)).gameObject
            go:SetActive(false)
            local loading = ui.rect('loading', go.transform, ui.STRETCH).gameObject
            local box = ui.rect('box', go.transform, ui.STRETCH).gameObject
            b = go:AddComponent(CS.AdButton)
            go:SetActive(true)
            {{setters}}
            print(tostring(loading.activeSelf) .. ' ' .. tostring(box.activeSelf) .. ' ' .. tostring(b.interactable))
            """);
        Assert.Equal(expected, lines[0]);
    }

    /// <summary>Presses and releases at the given seconds after the start, then runs a second more.</summary>
    static string DoubleClicks(params (float down, float up)[] presses)
    {
        using var s = new WidgetScene();
        s.Run("""
            local MIDDLE = { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }
            local img = ui.image('Double', canvas, MIDDLE, CS.Vector2(0, 0), CS.Vector2(200, 100), CS.Color(1, 1, 1, 1))
            local d = img.gameObject:AddComponent(CS.DoubleClickButton)
            for _, name in ipairs({ 'onClick', 'onDoubleClick', 'onDown', 'onUp' }) do
              d[name] = function() trace[#trace + 1] = name end
            end
            """);
        const float frame = 0.02f;
        // Simulated seconds since the start, kept in step by hand with the frames that are run.
        float now = 0f;
        void Until(float t)
        {
            // The half-frame margin keeps rounding from adding a frame: for t = 0.1 it steps five
            // times, from 0 to about 0.1, and stops.
            while (now + frame / 2 < t) { s.Step(1, frame); now += frame; }
        }
        foreach (var (down, up) in presses)
        {
            Until(down);
            s.Press(WidgetScene.Centre);
            // Press and Release each count as one frame of 1/60 second, not 0.02, so the clock is
            // advanced separately for them.
            now += 1f / 60f;
            Until(up);
            s.Release();
            now += 1f / 60f;
        }
        // A single click is held back until no second one can follow, so the trace is read only
        // after another second.
        Until(now + 1f);
        return s.Take();
    }

    /// <summary>
    /// The second press starts about 0.05 seconds after the first release; it adds no onDown or
    /// onUp of its own, only the double click.
    /// </summary>
    [Fact]
    public void Two_quick_clicks_are_one_double_click_and_no_single_click()
        => Assert.Equal("onDown,onUp,onDoubleClick", DoubleClicks((0.1f, 0.15f), (0.2f, 0.25f)));

    [Fact]
    public void A_single_click_left_alone_is_reported_after_the_double_click_window()
        => Assert.Equal("onDown,onUp,onClick", DoubleClicks((0.1f, 0.2f)));

    /// <summary>
    /// Held for about 0.6 seconds, the press still reports its release but neither kind of click.
    /// </summary>
    [Fact]
    public void A_press_held_past_the_click_interval_gives_no_click()
        => Assert.Equal("onDown,onUp", DoubleClicks((0.1f, 0.7f)));

    static string Taps(Action<WidgetScene> act)
    {
        using var s = new WidgetScene();
        // The component reads the input itself and its object has no collider, so a tap counts
        // anywhere off the panel. The panel is 200 high with its middle at y = 267, so its top
        // edge is at 367.
        s.Run("""
            local MIDDLE = { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }
            local panel = ui.image('Panel', canvas, MIDDLE, CS.Vector2(0, -400), CS.Vector2(300, 200), CS.Color(1, 1, 1, 1))
            panel.gameObject.layer = CS.LayerMask.NameToLayer('UI')
            local c = CS.GameObject('World'):AddComponent(CS.ClickByInput)
            c.onClick = function() trace[#trace + 1] = 'click' end
            """);
        act(s);
        // Lets the component see the end of the gesture before the trace is read.
        s.Step(3);
        return s.Take();
    }

    /// <summary>
    /// Attributes can hold only constants, so the theory passes a name and looks the gesture up
    /// here; a name without an entry throws. The 5 by 5 move is about 7 pixels and still a click,
    /// the 40-pixel one is not. The last drag crosses the panel's top edge, from 372 to 365, in a
    /// move that is itself short enough.
    /// </summary>
    static readonly Dictionary<string, Action<WidgetScene>> TapActions = new()
    {
        ["a still tap"] = s => s.Click(new(375, 900)),
        ["a tap that moves within the threshold"] = s => s.Drag(new(375, 900), new(380, 905), 3),
        ["a tap that moves past the threshold"] = s => s.Drag(new(375, 900), new(375, 940), 4),
        ["a tap that starts over the UI"] = s => s.Drag(new(375, 267), new(375, 270), 2),
        ["a tap that ends over the UI"] = s => s.Drag(new(375, 372), new(375, 365), 2),
        ["a second finger ends the press at the last single-finger point"] = SecondFinger,
    };

    [Theory]
    [InlineData("a still tap", "click")]
    [InlineData("a tap that moves within the threshold", "click")]
    [InlineData("a tap that moves past the threshold", "")]
    [InlineData("a tap that starts over the UI", "")]
    [InlineData("a tap that ends over the UI", "")]
    [InlineData("a second finger ends the press at the last single-finger point", "click")]
    public void A_tap_on_the_world_is_a_click_unless_it_moves_or_touches_the_UI(string what, string expected)
        => Assert.Equal(expected, Taps(TapActions[what]));

    static void SecondFinger(WidgetScene s)
    {
        var input = s.Host.Input;
        // SetTouches gives the whole set of fingers for the coming frame, so each call needs its
        // own step for the phase to be seen.
        input.SetTouches(new Touch { fingerId = 0, position = new Vector2(375, 900), phase = TouchPhase.Began });
        s.Step();
        input.SetTouches(new Touch { fingerId = 0, position = new Vector2(376, 901), phase = TouchPhase.Moved });
        s.Step();
        // The second finger lands far away and the first slides off: only the last single-finger point counts.
        input.SetTouches(new Touch { fingerId = 0, position = new Vector2(375, 990), phase = TouchPhase.Moved },
            new Touch { fingerId = 1, position = new Vector2(100, 100), phase = TouchPhase.Began });
        s.Step();
        // An empty set lifts both fingers. The press is judged at (376, 901), about 1.4 pixels
        // from its start, so it is a click; judged at (375, 990) it would have moved 90 pixels.
        input.SetTouches();
    }
}
