/*
 * Lua scripts build small UI trees inside a WidgetScene, and C# then reads the resulting sizes,
 * positions and scales back as printed text. Most tests run a script, step the scene so that the
 * components do their work, and run a second script for the values. Names a later script needs,
 * such as `bg` or `popup`, are Lua globals, because a `local` ends with the script that declares
 * it. Two tests need no step: the copies change as soon as the count is set, and one fitter is
 * rebuilt explicitly.
 */
namespace Quorvel.Client.Tests.ui;

/// <summary>The layout helpers fitting elements to the screen and to their content, set up from scripts.</summary>
public sealed class LayoutHelperTests
{
    /// <summary>
    /// Cover means the larger of the two scale factors wins. The area is 1080 × 1920 and the sprite
    /// 1024 × 512, twice as wide as high. Matching the width would give only 540 of height, so the
    /// height decides: 1920 / 512 = 3.75, and 1024 × 3.75 = 3840. The sides overhang the area
    /// instead of the image being squeezed.
    /// </summary>
    [Fact]
    public void A_background_covers_the_canvas_keeping_its_aspect()
    {
        using var s = new WidgetScene();
        var line = s.Run("""
            local V2 = CS.Vector2
            local area = ui.rect('Area', canvas, ui.STRETCH)
            area.anchorMin = V2(0.5, 0.5); area.anchorMax = V2(0.5, 0.5); area.sizeDelta = V2(1080, 1920)
            CS.PhoneHelper.UICanvasTrans = area
            CS.PhoneHelper.UIResolution = V2(1080, 1920)
            local tex = CS.Texture2D(1024, 512)
            bg = ui.image('BG', area, ui.STRETCH, nil, nil, CS.Color(1, 1, 1, 1))
            bg.sprite = CS.Sprite.Create(tex, CS.Rect(0, 0, 1024, 512), V2(0.5, 0.5))
            bg.gameObject:AddComponent(CS.BGBestfit)
            """);
        s.Step();
        Assert.Equal("3840.0\t1920.0", s.Run("print(bg.rectTransform.sizeDelta.X, bg.rectTransform.sizeDelta.Y)")[0]);
    }

    /// <summary>
    /// The expected scale is 25.2 divided by the orthographic size, held between 0.45 and 0.9. The
    /// bounds are met at sizes 28 (25.2 / 28 = 0.9) and 56 (25.2 / 56 = 0.45), so 10 and 90 lie
    /// beyond them and 40 gives 0.63 in between.
    /// </summary>
    [Theory]
    [InlineData(10f, 0.9f)]
    [InlineData(28f, 0.9f)]
    [InlineData(40f, 25.199999f / 40f)]
    [InlineData(56f, 0.45f)]
    [InlineData(90f, 0.45f)]
    public void A_world_label_scales_with_the_orthographic_zoom_within_bounds(float size, float scale)
    {
        using var s = new WidgetScene();
        s.Run($$"""
            local cam = CS.GameObject('Main'):AddComponent(CS.Camera)
            cam.gameObject.tag = 'MainCamera'
            cam.orthographic = true
            cam.orthographicSize = {{size}}
            label = CS.GameObject('Label')
            label:AddComponent(CS.OrthographicControlUISize)
            """);
        s.Step();
        // Compared to four decimals, since the scale comes back as printed text and the division
        // is not exact in a float.
        Assert.Equal(scale, float.Parse(s.Run("print(label.transform.localScale.X)")[0]), 4);
    }

    [Fact]
    public void A_popup_sticking_out_past_the_right_edge_moves_back_and_its_arrow_moves_the_other_way()
    {
        using var s = new WidgetScene();
        // The popup is inactive while the fitter is added, so `contentRect` and `arrow` are set
        // before the component first becomes active.
        s.Run("""
            local V2 = CS.Vector2
            local MIDDLE = { V2(0.5, 0.5), V2(0.5, 0.5) }
            -- 300 wide, its right edge 30 past the screen's (750 wide, the canvas centre at 375).
            popup = ui.rect('Popup', canvas, MIDDLE, V2(255, 0), V2(300, 200))
            popup.gameObject:SetActive(false)
            arrow = ui.rect('Arrow', popup, MIDDLE, V2(0, -110), V2(20, 20))
            local fit = popup.gameObject:AddComponent(CS.ScreenSizeFitter)
            fit.contentRect = popup
            fit.arrow = arrow.gameObject
            popup.gameObject:SetActive(true)
            """);
        s.Step();
        // The right edge is at 255 + 150 = 405 and the screen ends at 375, so the popup moves 30
        // left to 225. The arrow is its child and would move along; shifting it 30 right keeps it
        // pointing at the same spot. Neither Y changes.
        Assert.Equal("225.0\t0.0\t30.0\t-110.0", s.Run("print(popup.anchoredPosition.X, popup.anchoredPosition.Y, arrow.anchoredPosition.X, arrow.anchoredPosition.Y)")[0]);
        // Far off to the left: pushed back to the edge, the arrow held within the content less its offset.
        s.Run("popup.anchoredPosition = CS.Vector2(-600, 0)");
        // At -600 the left edge is at -750, so the popup moves 375 right, to -225. The same shift
        // the other way would carry the arrow far outside the popup, whose own left edge is at
        // -150, so it stops at -125, 25 units inside.
        s.Step();
        Assert.Equal("-225.0\t-125.0", s.Run("print(popup.anchoredPosition.X, arrow.anchoredPosition.X)")[0]);
    }

    [Fact]
    public void Varied_children_shows_that_many_copies_and_a_count_of_zero_hides_the_object_or_only_the_copies()
    {
        using var s = new WidgetScene();
        // `state` counts copies by `activeSelf`, their own flag, which stays true when only the
        // parent is hidden. That is what tells the two ways of hiding apart. Items are numbered
        // from 0, so `GetItem(3)` is nil as long as no fourth copy exists.
        var lines = s.Run("""
            local row = ui.rect('Stars', canvas, ui.STRETCH)
            local star = ui.rect('Star', row, ui.STRETCH)
            local v = row.gameObject:AddComponent(CS.VariedChildren)
            v.cbase = star.gameObject
            local function state()
              local shown = 0
              for i = 0, 5 do local c = v:GetItem(i) if c ~= nil and c.activeSelf then shown = shown + 1 end end
              return string.format('%s %d %d %s %s', tostring(row.gameObject.activeSelf), v:GetCount(), shown, tostring(star.gameObject.activeSelf), tostring(v:GetItem(3) == nil))
            end
            v:SetCount(3) print(state())
            v:SetCount(1) print(state())
            v:SetCount(0) print(state())
            v.keepShow = true
            row.gameObject:SetActive(true)
            v:SetCount(2) v:SetCount(0) print(state())
            """);
        // In the third line a count of 0 hides the row but leaves one copy's own flag on, hence
        // "false 0 1". With `keepShow` the row stays active and the copies are switched off
        // instead, hence "true 0 0". The template itself is inactive in all four.
        Assert.Equal(["true 3 3 false true", "true 1 1 false true", "false 0 1 false true", "true 0 0 false true"], lines);
    }

    /// <summary>
    /// The width is the smaller of the sprite's preferred width and the maximum of 120: 80 stays
    /// 80, while 200 is cut to 120. Height uses the minimum size, which is 0 for an image, so the
    /// 20 of the sprite does not show up.
    /// </summary>
    [Theory]
    [InlineData(80, 80f)]
    [InlineData(200, 120f)]
    public void A_bounded_fitter_sizes_to_the_preferred_width_but_no_wider_than_its_maximum(int spriteWidth, float width)
    {
        using var s = new WidgetScene();
        var line = s.Run($$"""
            local icon = ui.image('Icon', canvas, { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }, nil, CS.Vector2(10, 10), CS.Color(1, 1, 1, 1))
            icon.sprite = CS.Sprite.Create(CS.Texture2D({{spriteWidth}}, 20), CS.Rect(0, 0, {{spriteWidth}}, 20), CS.Vector2(0.5, 0.5))
            local fit = icon.gameObject:AddComponent(CS.GreatContentSizeFitter)
            fit.maxWidth = 120
            fit.horizontalFit = CS.ContentSizeFitter.FitMode.PreferredSize
            fit.verticalFit = CS.ContentSizeFitter.FitMode.MinSize
            CS.LayoutRebuilder.ForceRebuildLayoutImmediate(icon.rectTransform)
            print(icon.rectTransform.rect.width, icon.rectTransform.rect.height)
            """)[0];
        Assert.Equal($"{width:0.0}\t0.0", line);
    }

    /// <summary>
    /// The sprite prefers 200, which the maximum cuts to 120. Writing 300 to `sizeDelta` bypasses
    /// the fitter, so ending at 120 again shows that the size change itself led to a new fit. The
    /// row's layout group makes this the case of a fitter nested in another layout.
    /// </summary>
    [Fact]
    public void A_bounded_fitter_fits_again_when_a_script_changes_its_size()
    {
        using var s = new WidgetScene();
        s.Run("""
            local row = ui.rect('Row', canvas, { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }, nil, CS.Vector2(400, 40))
            row.gameObject:AddComponent(CS.HorizontalLayoutGroup)
            icon = ui.image('Icon', row, { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }, nil, CS.Vector2(10, 10), CS.Color(1, 1, 1, 1))
            icon.sprite = CS.Sprite.Create(CS.Texture2D(200, 20), CS.Rect(0, 0, 200, 20), CS.Vector2(0.5, 0.5))
            local fit = icon.gameObject:AddComponent(CS.GreatContentSizeFitter)
            fit.maxWidth = 120
            fit.horizontalFit = CS.ContentSizeFitter.FitMode.PreferredSize
            """);
        s.Step(2);
        s.Run("icon.rectTransform.sizeDelta = CS.Vector2(300, 10)");
        s.Step(2);
        Assert.Equal("120.0", s.Run("print(icon.rectTransform.rect.width)")[0]);
    }
}
