/*
 * Runs TabGroup, Tab and PageView in a WidgetScene and checks them from Lua. Tabs and Pager each
 * build a layout by a script that leaves its objects in globals such as group, tabs, scroll and
 * pager for later snippets. Script callbacks append to the global trace, and Take reads and
 * empties it, so an expected string covers what happened since the previous Take. The pointer
 * helpers and Wait advance frames, which lets animations and glides move between assertions.
 */
using System.Numerics;

namespace Quorvel.Client.Tests.ui;

/// <summary>Tabs selected by clicks and by scripts, and the pager driven by pointer drags and its scrollbar.</summary>
public sealed class TabAndPageTests
{
    /// <summary>Three tabs 150 wide side by side at the screen centre (x 225, 375, 525); tab "b" refuses selection.</summary>
    static WidgetScene Tabs()
    {
        var s = new WidgetScene();
        // SwitchTab(false) comes before the callbacks are attached, so setting the start state
        // leaves nothing in trace. Tabs a and c note the question in onSelect and answer true; b
        // gets no onSelect. looks() puts a letter in upper case when that tab's activeGo is
        // active, so "Abc" means that a alone is on.
        s.Run("""
            local V2 = CS.Vector2
            local MIDDLE = { V2(0.5, 0.5), V2(0.5, 0.5) }
            local row = ui.rect('Tabs', canvas, MIDDLE, V2(0, 0), V2(450, 60))
            group = row.gameObject:AddComponent(CS.TabGroup)
            tabs = {}
            for i, name in ipairs({ 'a', 'b', 'c' }) do
              local root = ui.rect(name, row, MIDDLE, V2((i - 2) * 150, 0), V2(150, 60))
              local off = ui.button('off', root, ui.STRETCH, nil, nil, CS.Color(0.5, 0.5, 0.5, 1), name, function() end)
              local on = ui.button('on', root, ui.STRETCH, nil, nil, CS.Color(0.2, 0.7, 0.3, 1), name, function() end)
              local pop = on.gameObject:AddComponent(CS.ScaleAnimation)
              pop.duration = 0.3
              local tab = root.gameObject:AddComponent(CS.Tab)
              tab.inactiveGo, tab.activeGo, tab.group = off.gameObject, on.gameObject, group
              tab:SwitchTab(false)
              if name ~= 'b' then tab.onSelect = function() trace[#trace + 1] = 'ask ' .. name return true end end
              tab.onValueChanged = function(v) trace[#trace + 1] = name .. ' ' .. tostring(v) end
              tabs[name] = tab
            end
            function looks()
              local out = {}
              for _, name in ipairs({ 'a', 'b', 'c' }) do out[#out + 1] = tabs[name].activeGo.activeSelf and name:upper() or name end
              return table.concat(out)
            end
            """);
        s.Step();
        return s;
    }

    /// <summary>
    /// No tab is on at first, so the first click gives one notice, "a true". The click on c turns a
    /// off before c on, and b's absence from the trace shows that an unchanged tab is told nothing.
    /// </summary>
    [Fact]
    public void A_click_on_a_tab_asks_the_script_switches_only_the_changed_tabs_and_plays_the_animation()
    {
        using var s = Tabs();
        s.Click(new Vector2(225, 667));
        Assert.Equal("ask a,a true", s.Take());
        Assert.Equal("Abc", s.Run("print(looks())")[0]);

        s.Click(new Vector2(525, 667));
        Assert.Equal("ask c,a false,c true", s.Take());
        // Click takes two frames, about 0.03 s, so the 0.3 s ScaleAnimation is still running here;
        // the 0.4 s wait outlasts it.
        Assert.Equal("true", s.Run("print(group.inAnimationing)")[0]);
        s.Wait(0.4f);
        Assert.Equal("false", s.Run("print(group.inAnimationing)")[0]);
        Assert.Equal("abC", s.Run("print(looks())")[0]);
    }

    [Fact]
    public void A_tab_that_refuses_or_has_no_question_cannot_be_selected_and_scripts_select_without_animation()
    {
        using var s = Tabs();
        s.Click(new Vector2(375, 667));
        Assert.Equal("abc", s.Run("print(looks())")[0]);
        s.Run("tabs.b:SetAsCurrent()");
        Assert.Equal("", s.Take());

        // Tab numbers count from 0, so 2 is c. A choice by script still asks onSelect but leaves
        // inAnimationing false.
        s.Run("group:SetCurrentTab(2)");
        Assert.Equal("ask c,c true", s.Take());
        Assert.Equal("false", s.Run("print(group.inAnimationing)")[0]);

        // ShowTabSelect changes the look alone: a is drawn as on while c keeps isOn, and no
        // callback runs.
        s.Run("group:ShowTabSelect(tabs.a)");
        Assert.Equal("Abc true", s.Run("print(looks(), tabs.c.isOn)")[0].Replace("\t", " "));
        Assert.Equal("", s.Take());

        var raised = s.Run("print(pcall(function() group:SetCurrentTab(7) end))")[0];
        Assert.StartsWith("false", raised);
        Assert.Contains("no tab 7", raised);
    }

    /// <summary>A 400 × 300 pager at the screen centre (x 175 to 575) over pages of the given widths.</summary>
    static WidgetScene Pager(string widths = "400, 400, 400, 400, 400", float sensitivity = 0f)
    {
        var s = new WidgetScene();
        // The view is inactive while ScrollRect and PageView are added, and active again once
        // content, sensitivity and OnPageChanged are set, so a new setting belongs before the last
        // SetActive. The pages take no raycasts, which leaves the press to the view's own image.
        s.Run($$"""
            local V2 = CS.Vector2
            local MIDDLE = { V2(0.5, 0.5), V2(0.5, 0.5) }
            local view = ui.image('Pager', canvas, MIDDLE, V2(0, 0), V2(400, 300), CS.Color(1, 1, 1, 1))
            view.gameObject:SetActive(false)
            local content = ui.rect('Content', view.rectTransform, { V2(0, 0), V2(0, 1) }, V2(0, 0), V2(0, 0))
            content.pivot = V2(0, 0.5)
            local x = 0
            for i, w in ipairs({ {{widths}} }) do
              local page = ui.image('Page' .. i, content, { V2(0, 0), V2(0, 1) }, V2(x + w / 2, 0), V2(w, 0), CS.Color(0.1 * i, 0.5, 0.5, 1))
              page.raycastTarget = false
              x = x + w
            end
            content.sizeDelta = V2(x, 0)
            scroll = view.gameObject:AddComponent(CS.ScrollRect)
            scroll.content = content
            scroll.vertical = false
            pager = view.gameObject:AddComponent(CS.PageView)
            pager.sensitivity = {{sensitivity}}
            pager.OnPageChanged = function(i) trace[#trace + 1] = 'page ' .. i end
            view.gameObject:SetActive(true)
            function pos() return string.format('%.3f', scroll.horizontalNormalizedPosition) end
            """);
        s.Step();
        return s;
    }

    /// <summary>
    /// Positions are normalised over the content width less the view width. Five pages of 400 leave
    /// 2000 - 400 = 1600 to scroll, so one step is 400 / 1600 = 0.25. Widths 400, 300, 300 leave
    /// 600: page 1 sits at 400 / 600 = 0.667 and page 2 is held at 1.
    /// </summary>
    [Theory]
    [InlineData("400, 400, 400, 400, 400", "0.000 0.250 0.500 0.750 1.000")]
    [InlineData("400, 300, 300", "0.000 0.667 1.000")]
    public void The_pages_sit_at_even_steps_of_the_view_width_and_the_last_at_the_end(string widths, string expected)
    {
        using var s = Pager(widths);
        var line = s.Run("local t = {} for i = 0, pager.pagePositions.Count - 1 do t[#t + 1] = string.format('%.3f', pager.pagePositions[i]) end print(table.concat(t, ' '))")[0];
        Assert.Equal(expected, line);
    }

    /// <summary>
    /// With 1600 to scroll, the midpoint between pages 0 and 1 lies at 200 pixels: 250 passes it
    /// and 150 does not, unless the sensitivity adds travel. Ending on the start page is reported
    /// too.
    /// </summary>
    [Theory]
    // 250 pixels slowly: the nearest page is 1 (0.25) whatever the sensitivity adds.
    [InlineData(250f, 12, 0f, 1)]
    // 150 pixels fast: page 0 is nearer to where it ends; a sensitivity of 4 carries the travel on to page 1.
    [InlineData(150f, 3, 0f, 0)]
    [InlineData(150f, 3, 4f, 1)]
    public void A_drag_ends_gliding_to_the_page_nearest_to_where_it_carries(float pixels, int frames, float sensitivity, int page)
    {
        using var s = Pager(sensitivity: sensitivity);
        s.Drag(new Vector2(500, 667), new Vector2(500 - pixels, 667), frames);
        s.Wait(0.5f);
        Assert.Equal((page * 0.25f).ToString("0.000"), s.Run("print(pos())")[0]);
        Assert.Equal(page == 0 ? "page 0" : $"page {page}", s.Take());
    }

    [Fact]
    public void Paging_from_a_script_jumps_or_glides_and_a_page_outside_restarts_the_glide_to_the_previous_target()
    {
        using var s = Pager();
        s.Run("pager:pageTo(2, false)");
        Assert.Equal("0.500", s.Run("print(pos())")[0]);
        s.Run("pager:pageTo(2, false); pager:pageTo(3, true)");
        s.Wait(0.5f);
        Assert.Equal("0.750", s.Run("print(pos())")[0]);
        // Moving to 0.1 first makes the return visible: page -1 does not exist, so the glide goes
        // back to 0.75, the target of page 3, without another page notice.
        s.Run("scroll.horizontalNormalizedPosition = 0.1; pager:pageTo(-1, true)");
        s.Wait(0.5f);
        Assert.Equal("0.750", s.Run("print(pos())")[0]);
        Assert.Equal("page 2,page 3", s.Take());
    }

    [Fact]
    public void The_scrollbar_settles_on_the_nearest_of_five_stops_when_let_go_and_moves_to_a_numbered_stop()
    {
        using var s = Pager();
        s.Run("""
            local V2 = CS.Vector2
            local bar = ui.image('Bar', canvas, { V2(0.5, 0.5), V2(0.5, 0.5) }, V2(0, -300), V2(500, 40), CS.Color(0.8, 0.8, 0.8, 1))
            bar.gameObject:SetActive(false)
            local area = ui.rect('Sliding Area', bar.rectTransform, ui.STRETCH)
            local handle = ui.image('Handle', area, ui.STRETCH, nil, nil, CS.Color(0.2, 0.2, 0.2, 1))
            scrollbar = bar.gameObject:AddComponent(CS.Scrollbar)
            scrollbar.handleRect = handle.rectTransform
            scrollbar.size = 0.2
            bar.gameObject:SetActive(true)
            pager.m_Scrollbar = scrollbar
            """);
        // The handle (100 wide) starts at the left end: drag its centre 120 pixels right, to 0.3.
        s.Press(new Vector2(175, 367));
        // The bar is 500 wide and the handle 100, which leaves 400 of travel: 120 / 400 = 0.3.
        s.MoveTo(new Vector2(175, 367), new Vector2(295, 367), 6);
        Assert.Equal("0.300", s.Run("print(string.format('%.3f', scrollbar.value))")[0]);
        s.Release();
        // Release steps one frame, so the value may have started towards 0.25 but must not have
        // jumped there.
        Assert.InRange(float.Parse(s.Run("print(scrollbar.value)")[0]), 0.26f, 0.3f);
        s.Wait(1f);
        Assert.Equal("0.250", s.Run("print(string.format('%.3f', scrollbar.value))")[0]);

        // Button numbers count from 1, so 5 is the last stop.
        s.Run("pager:OnButtonClick(5)");
        s.Wait(1.5f);
        Assert.Equal("1.000", s.Run("print(string.format('%.3f', scrollbar.value))")[0]);
        // Number 9 has no stop: an error is logged and the bar returns to its last target, 1,
        // although 0.6 lies nearer to 0.5.
        s.Run("scrollbar.value = 0.6; pager:OnButtonClick(9)");
        s.Wait(1.5f);
        Assert.Equal("1.000", s.Run("print(string.format('%.3f', scrollbar.value))")[0]);
        Assert.Contains("!!!!!", s.Errors);
    }
}
