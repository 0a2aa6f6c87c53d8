/*
 * Checks which EventTriggerListener callbacks the event system raises for real mouse and key
 * input. The constructor draws a card and a slot, PlayTheSequence performs one fixed series of
 * gestures, and each test attaches its callbacks before playing it. One test listens from Lua and
 * collects into the scene's trace, the other from C# into a list.
 */
using System.Numerics;
using Quorvel.Client.Tests.ui;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client.Tests.script;

/// <summary>
/// A listener's drop, select, deselect and submit callbacks raised by the event system from real input: a card
/// dragged onto a slot, a press on the slot, Enter, and a press elsewhere.
/// </summary>
public sealed class EventTriggerListenerTests : IDisposable
{
    /// <summary>
    /// The points are the centres of the two 100 by 100 squares that the constructor places at x =
    /// -200 and x = 200; change the offsets together.
    /// </summary>
    static readonly Vector2 Card = WidgetScene.Centre + new Vector2(-200, 0);
    static readonly Vector2 Slot = WidgetScene.Centre + new Vector2(200, 0);

    readonly WidgetScene _scene = new();

    public EventTriggerListenerTests() => _scene.Run("""
        local function square(name, x)
          local centre = { CS.Vector2(0.5, 0.5), CS.Vector2(0.5, 0.5) }
          return ui.image(name, canvas, centre, CS.Vector2(x, 0), CS.Vector2(100, 100), CS.Color(1, 1, 1, 1)).gameObject
        end
        card, slot = square('card', -200), square('slot', 200)
        """);

    public void Dispose() => _scene.Dispose();

    /// <summary>
    /// The drag ends in a drop but does not select the slot; the click does. The first Return then
    /// submits to the selected slot. Clicking the card deselects it, so the second Return must not
    /// reach the slot again, which is why both tests expect a single submit.
    /// </summary>
    void PlayTheSequence()
    {
        _scene.Drag(Card, Slot, frames: 6);
        _scene.Click(Slot);
        _scene.Host.Input.TapKey(KeyCode.Return);
        _scene.Step();
        _scene.Click(Card);
        _scene.Host.Input.TapKey(KeyCode.Return);
        _scene.Step();
    }

    [Fact]
    public void Script_callbacks_hear_the_drop_the_selection_the_submit_and_the_deselection()
    {
        _scene.Run("""
            local function log(what) return function(evt, go) trace[#trace + 1] = what .. ' ' .. go.name end end
            local l = CS.EventTriggerListener.Get(slot)
            l.onDrop = function(evt, go) trace[#trace + 1] = 'drop ' .. evt.pointerDrag.name .. ' on ' .. go.name end
            l.onSelect, l.onDeselect, l.onSubmit = log('select'), log('deselect'), log('submit')
            CS.EventTriggerListener.Get(card).onBeginDrag = log('begin')
            """);

        PlayTheSequence();

        Assert.Equal("begin card,drop card on slot,select slot,submit slot,deselect slot", _scene.Take());
    }

    [Fact]
    public void Native_callbacks_get_the_event_data_and_the_listener_object()
    {
        var seen = new List<string>();
        var slot = GameObject.Find("UI/Canvas/slot")!;
        var listener = EventTriggerListener.Get(slot);
        // The callback receives the base event type, so the cast is needed to get at pointerDrag.
        listener.onDrop = (d, go) => seen.Add($"drop {((PointerEventData)d).pointerDrag?.name} {go.name}");
        listener.onSelect = (d, go) => seen.Add($"select {go.name} {d.GetType().Name}");
        listener.onDeselect = (d, go) => seen.Add($"deselect {go.name}");
        listener.onSubmit = (d, go) => seen.Add($"submit {go.name} {d.GetType().Name}");
        // The card's listener has no callbacks here, so the list holds the slot's events alone,
        // whereas the script test also records the card's begin.
        EventTriggerListener.Get(GameObject.Find("UI/Canvas/card")!);

        PlayTheSequence();

        // The selection comes from a press and carries that pointer's data; the submit comes from
        // the keyboard and carries a plain BaseEventData.
        Assert.Equal(["drop card slot", "select slot PointerEventData", "submit slot BaseEventData", "deselect slot"], seen);
    }
}
