/*
 * Drives the event system with scripted pointer and key input and checks which objects receive
 * drop, select, deselect and submit. Slot records the events it gets itself, while PointerLog
 * components can write to a shared list so that the order across objects can be checked. The card
 * covers x 0 to 100 and the slot x 200 to 300, leaving a gap between them.
 */
using System.Numerics;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;

namespace Quorvel.Engine.Tests.UI;

/// <summary>Drops at the end of a drag, the selection a press makes, and Enter submitting the selected button.</summary>
public class DropSelectSubmitTests
{
    /// <summary>
    /// Each entry starts with the event's name, which lets the drop tests filter out the select and
    /// deselect entries that a press also causes.
    /// </summary>
    sealed class Slot : Behaviour, IDropHandler, ISelectHandler, IDeselectHandler
    {
        public readonly List<string> Events = new();
        public void OnDrop(PointerEventData eventData) => Events.Add("drop " + eventData.pointerDrag?.name);
        public void OnSelect(BaseEventData eventData) => Events.Add("select");
        public void OnDeselect(BaseEventData eventData) => Events.Add("deselect");
    }

    [Fact]
    public void A_drag_let_go_over_another_object_drops_on_it_before_the_drag_ends()
    {
        using var ui = new UiTestScene(400, 400);
        var shared = new List<string>();
        ui.Add<Image>("card", 0, 0, 100, 100).gameObject.AddComponent<PointerLog>().Into(shared);
        var slot = ui.Add<Image>("slot", 200, 0, 100, 100).gameObject.AddComponent<Slot>();
        slot.gameObject.AddComponent<PointerLog>().Into(shared);

        ui.Drag(new Vector2(50, 50), new Vector2(250, 50), steps: 4);

        Assert.Equal(["drop card"], slot.Events.Where(e => e.StartsWith("drop")));
        // Looks only at the card's own entries, so whatever the slot logs around the drop does not
        // matter. The end of the drag must be the last thing the card hears.
        Assert.Equal("card.end", shared.Last(e => e.StartsWith("card.")));
    }

    [Fact]
    public void A_drag_let_go_over_nothing_drops_nowhere_and_a_plain_tap_drops_nothing()
    {
        using var ui = new UiTestScene(400, 400);
        ui.Add<Image>("card", 0, 0, 100, 100).gameObject.AddComponent<PointerLog>();
        var slot = ui.Add<Image>("slot", 200, 0, 100, 100).gameObject.AddComponent<Slot>();

        // The release point at y 250 is below or above both objects, whichever way y runs, so
        // nothing can take the drop. The tap then lands on the slot with no drag under way.
        ui.Drag(new Vector2(50, 50), new Vector2(150, 250), steps: 4);
        ui.Tap(new Vector2(250, 50));

        Assert.DoesNotContain(slot.Events, e => e.StartsWith("drop"));
    }

    [Fact]
    public void A_press_selects_what_it_lands_on_and_a_press_elsewhere_deselects_it()
    {
        using var ui = new UiTestScene(400, 400);
        var slot = ui.Add<Image>("slot", 0, 0, 100, 100).gameObject.AddComponent<Slot>();
        ui.Add<Image>("plain", 200, 0, 100, 100);

        ui.Tap(new Vector2(50, 50));
        Assert.Same(slot.gameObject, ui.EventSystem!.currentSelectedGameObject);
        // The plain image has no select handler, so pressing it leaves the selection empty instead
        // of moving it there.
        ui.Tap(new Vector2(250, 50));

        Assert.Null(ui.EventSystem.currentSelectedGameObject);
        Assert.Equal(["select", "deselect"], slot.Events);
    }

    [Fact]
    public void Enter_clicks_the_selected_button_while_it_is_interactable()
    {
        using var ui = new UiTestScene(400, 400);
        var button = ui.Add<Image>("ok", 0, 0, 100, 100).gameObject.AddComponent<Button>();
        int clicks = 0;
        button.onClick.AddListener(() => clicks++);
        // Does two jobs: it makes the button the selected object, which Enter needs, and it
        // produces the first click.
        ui.Tap(new Vector2(50, 50));

        ((ScriptedInput)ui.Host.Input).TapKey(KeyCode.Return);
        // The key press is handled when a frame runs, so this step has to come before interactable
        // is turned off.
        ui.Host.Step();
        button.interactable = false;
        ((ScriptedInput)ui.Host.Input).TapKey(KeyCode.Return);
        ui.Host.Step();

        // One click comes from the tap and one from the first Enter. The second Enter adds none,
        // although the button was selected by the earlier tap.
        Assert.Equal(2, clicks);
    }
}
