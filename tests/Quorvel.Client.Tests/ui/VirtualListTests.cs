/*
 * Checks which entries a virtual list shows, moves and reports when a Lua table drives it. A test
 * makes a ListScene, calls Bind with a number of entries and then Fill, and compares the results:
 * Take gives the notices and the visible range, Shown the labels on screen, Made the number of
 * objects created. The view is 400 high and entries are 100 unless sizeOf says otherwise. Indexes
 * count from 0, labels from 1.
 */
using System.Numerics;
using Quorvel.Engine;

namespace Quorvel.Client.Tests.ui;

/// <summary>The virtual list driven by a script table, as a game's shop or ranking list drives it.</summary>
public sealed class VirtualListTests
{
    [Fact]
    public void Only_the_entries_in_view_get_objects_and_scrolling_reuses_the_pooled_ones()
    {
        using var s = new ListScene();
        s.Bind(100);
        s.Run("list:Fill(100, false)");

        // Four entries fill the 400 of the view; the fifth, entry 4, starts exactly at its lower
        // edge and counts as visible.
        Assert.Equal(["item 1", "item 2", "item 3", "item 4", "item 5"], s.Shown());
        Assert.Equal(("enter 0,enter 1,enter 2,enter 3,enter 4", "0-4"), s.Take());
        Assert.Equal(5, s.Made("Row"));

        // The view now spans 250 to 650 and touches entries 2 (200 to 300) to 6 (600 to 700).
        // Entries 1 and 0 leave before 5 and 6 enter, so the two freed rows serve again and Made
        // stays at 5.
        s.Run("list:MoveToPos(250)");

        Assert.Equal(["item 3", "item 4", "item 5", "item 6", "item 7"], s.Shown());
        Assert.Equal(("leave 1 cleared,leave 0 cleared,enter 5,enter 6", "2-6"), s.Take());
        Assert.Equal(5, s.Made("Row"));
        Assert.Equal(10000f, s.Container.sizeDelta.Y);
    }

    [Fact]
    public void Filling_again_with_the_same_length_tells_every_visible_entry_again_without_leave_notices()
    {
        using var s = new ListScene();
        s.Bind(10);
        s.Run("list:Fill(10, false)");
        s.Take();
        s.Run("list:Fill(10, false)");
        Assert.Equal("enter 0,enter 1,enter 2,enter 3,enter 4", s.Take().Trace);
    }

    [Fact]
    public void A_grid_lays_rows_of_cells_and_its_range_covers_whole_rows_clipped_to_the_last_entry()
    {
        using var s = new ListScene(cellCount: 3);
        s.Bind(7, sizeOf: "function(e) return e.index == 1 and 150 or 100 end");
        s.Run("list:Fill(7, false)");

        // Seven entries in rows of three need three rows; the last would run to index 8, so the
        // range is cut to 6.
        Assert.Equal("0-6", s.Take().Range);
        // The first row advances by the size of its last entry (100), not by its largest (150).
        var lines = s.Run("""
            local function at(i) local e = list:GetItemByIndex(i) return e.startPos .. '/' .. e.endPos end
            print(at(0), at(1), at(2), at(3), at(6))
            local p = list:GetItemByIndex(2).gameObject.transform.anchoredPosition
            print(p.X, p.Y)
            """);
        // Positions run downwards as negative numbers. Entry 1 ends at -150, yet entry 3 starts at
        // -100, and three rows of 100 give the container its 300.
        Assert.Equal("0.0/-100.0\t0.0/-150.0\t0.0/-100.0\t-100.0/-200.0\t-200.0/-300.0", lines[0]);
        Assert.Equal("400.0\t-50.0", lines[1]);
        Assert.Equal(300f, s.Container.sizeDelta.Y);
    }

    [Fact]
    public void Removing_a_visible_entry_brings_the_next_one_in_and_inserting_appends_only_at_the_end()
    {
        using var s = new ListScene();
        s.Bind(8);
        s.Run("list:Fill(8, false)");
        s.Take();

        // The data row goes before the list is told, because entry 4 enters during Remove and has
        // to show the shifted data, item 6. Entries that merely moved up get no new notice.
        s.Run("table.remove(data, 2); list:Remove(1)");
        Assert.Equal("enter 4", s.Take().Trace);
        Assert.Equal(["item 1", "item 3", "item 4", "item 5", "item 6"], s.Shown());

        // Seven entries are left, so Insert(7) appends and makes 8. Insert(9) lies past the end
        // and Remove(8) past the last index, 7, so the count stays at 8.
        var counts = s.Run("""
            list:Insert(list.Count)
            local a = list.Count
            list:Insert(list.Count + 1)
            list:Remove(list.Count)
            print(a, list.Count)
            """);
        Assert.Equal("8\t8", counts[0]);
        Assert.Equal(5, s.Shown().Count);
    }

    [Fact]
    public void An_empty_list_shows_its_tip_and_reports_an_empty_range()
    {
        using var s = new ListScene(head: 20, tail: 30, emptyTip: true);
        s.Bind(0);
        s.Run("list:Fill(0, false)");

        // Head 20 and tail 30 count even without entries, which makes the container 50 high; the
        // empty range is reported as 0-0.
        Assert.Equal(("", "0-0"), s.Take());
        var tip = s.List.transform.Find("EmptyTip(Clone)") ?? s.List.transform.Find("EmptyTip");
        Assert.NotNull(tip);
        Assert.True(tip!.gameObject.activeSelf);
        Assert.Equal("List is empty!", tip.Find("Text")!.GetComponent<Quorvel.Engine.UI.Text>()!.text);
        Assert.Equal(50f, s.Container.sizeDelta.Y);

        s.Bind(3);
        s.Run("list:Fill(3, false)");
        Assert.False(tip.gameObject.activeSelf);
    }

    [Fact]
    public void Keeping_the_position_puts_a_list_scrolled_past_its_shorter_content_back_to_its_end()
    {
        using var s = new ListScene();
        s.Bind(50);
        s.Run("list:Fill(50, false); list:MoveToPos(3000)");
        // Ten entries are 1000 high, so the largest scroll is 1000 - 400 = 600 and 3000 is pulled
        // back to it. Two entries are shorter than the view, which leaves 0.
        s.Run("list:Fill(10, true)");
        Assert.Equal(600f, s.Container.anchoredPosition.Y);
        s.Run("list:Fill(2, true)");
        Assert.Equal(0f, s.Container.anchoredPosition.Y);
    }

    [Fact]
    public void Moving_to_an_entry_puts_it_at_the_top_as_far_as_the_content_allows()
    {
        using var s = new ListScene(head: 10);
        s.Bind(20);
        // Entry 5 goes to 5 × 100 = 500, the head of 10 not counted. Entry 19 would ask for 1900,
        // but the list stops at 2010 - 400 - 10 = 1600.
        s.Run("list:Fill(20, false); list:MoveToItem(5)");
        Assert.Equal(500f, s.Container.anchoredPosition.Y);
        s.Run("list:MoveToItem(19)");
        Assert.Equal(2010f - 400f - 10f, s.Container.anchoredPosition.Y);
    }

    [Fact]
    public void Bad_answers_from_the_script_are_logged_and_the_list_stays_usable()
    {
        using var s = new ListScene();
        // Entry 2 names a prefab that cannot be found and is missing from the shown items. Entry 3
        // answers size 0, which is logged, yet its row, item 4, still appears.
        s.Bind(6, nameOf: "e.index == 2 and 'Missing' or 'Row'", sizeOf: "function(e) if e.index == 3 then return 0 end return 100 end");
        s.Run("list:Fill(6, false)");

        Assert.Contains(s.Errors, e => e.Contains("'Missing'"));
        Assert.Contains(s.Errors, e => e.Contains("entry 3 was given the size 0"));
        Assert.Equal(["item 1", "item 2", "item 4", "item 5"], s.Shown());

        var result = s.Run("""
            local ok, err = pcall(function() return list:GetItemByIndex(6) end)
            print(ok, string.find(err, 'no entry 6', 1, true) ~= nil)
            """);
        Assert.Equal("false\ttrue", result[0]);
    }

    [Fact]
    public void A_raising_enter_function_is_logged_with_its_traceback_and_the_other_entries_still_enter()
    {
        using var s = new ListScene();
        s.Bind(4);
        // This delegate takes the place of the one from Bind, so it is set before Fill sends the
        // enter notices.
        s.Run("""
            local t = { OnGetItemName = function() return 'Row' end }
            function t.OnItemEnter(e)
              if e.index == 1 then error('broken row') end
              trace[#trace + 1] = 'enter ' .. e.index
            end
            list:SetDelegate(t)
            list:Fill(4, false)
            """);

        Assert.Contains(s.Errors, e => e.Contains("OnItemEnter failed") && e.Contains("broken row") && e.Contains("traceback"));
        Assert.Equal("enter 0,enter 2,enter 3", s.Run("print(table.concat(trace, ','))")[0]);
    }

    [Fact]
    public void A_drag_with_the_pointer_scrolls_once_and_snapping_lines_an_entry_up_with_the_top()
    {
        using var s = new ListScene(autoMatch: true);
        s.Bind(30);
        s.Run("list:Fill(30, false)");
        s.Take();
        var input = s.Bed.Host.Input;
        var centre = new Vector2(375, 667);
        input.MoveMouse(centre.X, centre.Y);
        input.PressMouse();
        s.Bed.Host.Step();
        for (int i = 1; i <= 6; i++)
        {
            input.MoveMouse(centre.X, centre.Y + 25 * i);
            s.Bed.Host.Step();
        }
        // Read before the release, since snapping then moves the container further.
        float dragged = s.Container.anchoredPosition.Y;
        input.ReleaseMouse();
        s.Bed.Host.Step();
        s.Bed.Host.Step(40);

        // 150 pixels of pointer movement; the drag threshold takes a little, and the scroll view must not move twice.
        Assert.InRange(dragged, 100f, 150f);
        float snapped = s.Container.anchoredPosition.Y;
        // With rows of 100, a snapped position is a multiple of 100 and the quotient is the top
        // entry's index: 100 must report "end drag 1".
        Assert.Equal(0f, snapped % 100f, 2);
        var (trace, _) = s.Take();
        Assert.StartsWith("begin drag", trace);
        Assert.Contains($"end drag {(int)(snapped / 100)}", trace);
        Assert.Single(trace.Split(','), t => t == "begin drag");
    }

    [Fact]
    public void The_enter_animation_slides_the_rows_in_and_calls_back_at_the_end_and_other_types_never_do()
    {
        using var s = new ListScene();
        s.Bind(10);
        s.Run("""
            list:Fill(10, false)
            done = 0
            list:PlayEnterAni(1, 0.05, function() done = done + 1 end)
            first = list:GetItemByIndex(0).gameObject.transform
            last = list:GetItemByIndex(4).gameObject.transform
            """);
        // After 4 frames of 1/30 s, about 0.13 s, the first row is ahead of the last, which is
        // still more than 300 to the left.
        s.Bed.Host.Step(4, 1f / 30f);
        var early = s.Run("print(first.localPosition.X > last.localPosition.X, last.localPosition.X < -300)");
        s.Bed.Host.Step(30, 1f / 30f);
        // The print comes before the second animation starts, so late describes the first one. A
        // callback from type 3 would raise done from 1 to 11.
        var late = s.Run("print(done, first.localPosition.X, last.localPosition.X); list:PlayEnterAni(3, 0.05, function() done = done + 10 end)");
        s.Bed.Host.Step(30, 1f / 30f);

        Assert.Equal("true\ttrue", early[0]);
        Assert.Equal("1\t0.0\t0.0", late[0]);
        Assert.Equal("1", s.Run("print(done)")[0]);
    }
}
