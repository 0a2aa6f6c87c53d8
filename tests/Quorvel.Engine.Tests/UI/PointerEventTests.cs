/*
 * Checks how simulated mouse input becomes pointer events on UI objects: clicks against drags, the
 * order of events, which object in a hierarchy receives them, hovering and scrolling. Each test
 * puts images with a PointerLog into a UiTestScene, moves the pointer through the scene's helpers,
 * and compares the logged names. Where the order between objects matters, their logs write to one
 * shared list.
 */
using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The limit itself still counts as a click: 10 pixels pass and 10.5 do not. Even the longest
    /// move ends at x = 90, inside the 200 pixel target, so only the distance can cancel the click.
    /// Down and up arrive in either case.
    /// </summary>
    [Theory]
    [InlineData(0f, true)]
    [InlineData(6f, true)]
    [InlineData(10f, true)]
    [InlineData(10.5f, false)]
    [InlineData(40f, false)]
    public void A_press_is_a_click_only_while_it_stays_within_the_drag_threshold(float moved, bool click)
    {
        using var ui = new UiTestScene(400, 400);
        var log = ui.Add<Image>("target", 0, 0, 200, 200).gameObject.AddComponent<PointerLog>();

        ui.Drag(new Vector2(50, 50), new Vector2(50 + moved, 50), steps: 2);

        Assert.Equal(click ? 1 : 0, log.Count("click"));
        Assert.Equal(1, log.Count("down"));
        Assert.Equal(1, log.Count("up"));
    }

    [Fact]
    public void Moving_back_inside_the_threshold_does_not_restore_the_click()
    {
        using var ui = new UiTestScene(400, 400);
        var log = ui.Add<Image>("target", 0, 0, 200, 200).gameObject.AddComponent<PointerLog>();

        ui.Press(new Vector2(50, 50));
        // Goes 30 pixels away before coming back, so the release is exactly at the press position.
        // Judging by the final distance alone would wrongly give a click.
        ui.MoveTo(new Vector2(80, 50));
        ui.MoveTo(new Vector2(50, 50));
        ui.Release();

        Assert.Equal(0, log.Count("click"));
    }

    [Fact]
    public void A_larger_threshold_keeps_longer_moves_clicks()
    {
        using var ui = new UiTestScene(400, 400);
        ui.EventSystem!.pixelDragThreshold = 50;
        var log = ui.Add<Image>("target", 0, 0, 200, 200).gameObject.AddComponent<PointerLog>();

        // The same 30 pixels that cancel a click under the default threshold stay below 50 here.
        ui.Drag(new Vector2(50, 50), new Vector2(80, 50));

        Assert.Equal(1, log.Count("click"));
    }

    [Fact]
    public void A_drag_runs_through_its_events_in_order()
    {
        using var ui = new UiTestScene(400, 400);
        var log = ui.Add<Image>("target", 0, 0, 200, 200).gameObject.AddComponent<PointerLog>();

        // Each step is 25 pixels, already past the threshold, so the first one raises both begin
        // and drag, and four steps give four drags. Up comes before end.
        ui.Drag(new Vector2(20, 20), new Vector2(120, 20), steps: 4);

        Assert.Equal(["enter", "down", "init", "begin", "drag", "drag", "drag", "drag", "up", "end", "exit"], log.Events);
        Assert.Equal(new Vector2(20, 20), log.LastData!.pressPosition);
    }

    [Fact]
    public void Events_go_to_the_nearest_handler_up_the_parents()
    {
        using var ui = new UiTestScene(400, 400);
        var shared = new List<string>();
        var outer = ui.Box("outer", 0, 0, 300, 300);
        outer.gameObject.AddComponent<PointerLog>().Into(shared);
        var middle = ui.Box("middle", 0, 0, 200, 200, outer);
        // Only this innermost object is an image, and it has no handler, so the press has to
        // travel up the parents to find one.
        var inner = ui.Add<Image>("inner", 0, 0, 100, 100, middle);

        ui.Tap(new Vector2(50, 50));
        Assert.Equal(["outer.enter", "outer.down", "outer.init", "outer.up", "outer.click", "outer.exit"], shared);

        // Empties the list so that the second tap is compared on its own.
        shared.Clear();
        middle.gameObject.AddComponent<PointerLog>().Into(shared);
        ui.Tap(new Vector2(50, 50));
        // The press goes to the nearer handler only; enter and exit reach every object the pointer is over.
        Assert.Equal(["middle.enter", "outer.enter", "middle.down", "middle.init", "middle.up", "middle.click", "middle.exit", "outer.exit"], shared);
        Assert.NotNull(inner);
    }

    [Fact]
    public void Releasing_over_another_object_is_no_click()
    {
        using var ui = new UiTestScene(400, 400);
        // Raises the threshold far above the 200 pixel move, so the different release target is
        // the only thing that can prevent the click.
        ui.EventSystem!.pixelDragThreshold = 1000;
        var a = ui.Add<Image>("a", 0, 0, 100, 100).gameObject.AddComponent<PointerLog>();
        var b = ui.Add<Image>("b", 200, 0, 100, 100).gameObject.AddComponent<PointerLog>();

        ui.Drag(new Vector2(50, 50), new Vector2(250, 50), steps: 1);

        Assert.Equal(0, a.Count("click") + b.Count("click"));
        // The up event belongs to the object that was pressed, although the pointer is over b by
        // then.
        Assert.Equal(1, a.Count("up"));
        Assert.Equal(0, b.Count("down"));
        Assert.Equal(["enter", "exit"], b.Events);
    }

    [Fact]
    public void Hovering_sends_enter_and_exit_below_the_common_parent_only()
    {
        using var ui = new UiTestScene(400, 400);
        var shared = new List<string>();
        var parent = ui.Box("parent", 0, 0, 400, 200);
        parent.gameObject.AddComponent<PointerLog>().Into(shared);
        ui.Add<Image>("a", 0, 0, 100, 100, parent).gameObject.AddComponent<PointerLog>().Into(shared);
        ui.Add<Image>("b", 200, 0, 100, 100, parent).gameObject.AddComponent<PointerLog>().Into(shared);

        ui.MoveTo(new Vector2(50, 50));
        ui.MoveTo(new Vector2(250, 50));
        // The parent is only 200 high, so this point is outside it and brings its exit. The move
        // from a to b stayed inside the parent and raised nothing on it.
        ui.MoveTo(new Vector2(350, 350));

        Assert.Equal(["a.enter", "parent.enter", "a.exit", "b.enter", "b.exit", "parent.exit"], shared);
    }

    [Fact]
    public void The_wheel_scrolls_what_is_under_the_mouse()
    {
        using var ui = new UiTestScene(400, 400);
        var log = ui.Add<Image>("target", 0, 0, 100, 100).gameObject.AddComponent<PointerLog>();
        ui.Host.Input.MoveMouse(50, 50);
        // Movement and wheel are queued before one step, so the scroll goes to what lies under the
        // new position.
        ui.Host.Input.ScrollWheel(2f);
        ui.Host.Step();
        ui.Host.Input.MoveMouse(300, 300);
        ui.Host.Input.ScrollWheel(1f);
        ui.Host.Step();

        // The second turn happens at (300, 300), outside the 100 pixel target, so the count stays
        // at one and the delta at 2.
        Assert.Equal(1, log.Count("scroll"));
        Assert.Equal(new Vector2(0, 2), log.ScrollDelta);
    }
}
