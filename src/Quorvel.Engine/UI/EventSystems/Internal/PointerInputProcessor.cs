/*
 * Turns each frame's touches, mouse position and wheel into handler calls sent through
 * ExecuteEvents. EventSystem runs Process at most once per frame and Cancel when it is disabled;
 * Get, IsOver and IsOverAnything only read the state these leave. Process takes the touches first,
 * then updates or drops the hover pointer, then handles the wheel. A pointer's state lives in its
 * PointerEventData, which the press, drag, release and enter/exit steps change in a set order, so
 * handlers see the fields as they stand at that step.
 */
using System.Numerics;

namespace Quorvel.Engine.EventSystems.Internal;

/// <summary>
/// The pointer logic of an event system: presses, releases, clicks, drags with a threshold, enter and exit, and the
/// wheel. A press goes to the nearest press handler up from what was hit; the release is a click when it lands on the
/// same click handler and the pointer never moved beyond the drag threshold.
/// </summary>
internal sealed class PointerInputProcessor(EventSystem owner)
{
    const int MousePointerId = -1;
    const float DoubleClickSeconds = 0.3f;

    /// <summary>
    /// Keyed by finger id. An entry is made when a finger is first seen and removed after the touch
    /// loop in which it ended.
    /// </summary>
    readonly Dictionary<int, PointerEventData> _fingers = new();
    readonly List<int> _ended = new();
    readonly List<RaycastResult> _results = new();
    /// <summary>
    /// One object serves the mouse for the processor's whole life, so a handler that keeps it will
    /// see its later changes.
    /// </summary>
    readonly PointerEventData _mouse = new(owner) { pointerId = MousePointerId };
    /// <summary>
    /// True while _mouse holds a hover from the last processed frame; when false, Get reports no
    /// mouse pointer.
    /// </summary>
    bool _mouseActive;

    public PointerEventData? Get(int pointerId)
        => pointerId == MousePointerId ? (_mouseActive ? _mouse : null) : _fingers.GetValueOrDefault(pointerId);

    /// <summary>
    /// The entered object can be destroyed between frames, so a dead reference counts as being over
    /// nothing.
    /// </summary>
    public bool IsOver(int pointerId) => Get(pointerId)?.pointerEnter is { } go && EngineObject.IsAlive(go);

    public bool IsOverAnything()
    {
        if (IsOver(MousePointerId))
            return true;
        foreach (var finger in _fingers.Values)
        {
            if (EngineObject.IsAlive(finger.pointerEnter))
                return true;
        }
        return false;
    }

    public void Process()
    {
        int touches = Input.touchCount;
        for (int i = 0; i < touches; i++)
            ProcessTouch(Input.GetTouch(i));
        // Removal waits until the touches are handled, so a handler that queries a finger during
        // its release still finds it.
        foreach (var id in _ended)
            _fingers.Remove(id);
        _ended.Clear();

        // The frame that reports a release still counts that touch, so hovering resumes on a later
        // frame.
        if (touches == 0 && _fingers.Count == 0 && Input.mousePresent)
        {
            ProcessHover();
        }
        else if (_mouseActive)
        {
            // A finger took over: it sends its own enter and exit events, so the hover state is dropped silently.
            _mouse.hovered.Clear();
            _mouse.pointerEnter = null;
            _mouseActive = false;
        }
        ProcessWheel();
    }

    /// <summary>Ends every press and drag and sends the exits, as when the event system is switched off.</summary>
    public void Cancel()
    {
        // Follows the order of Release, up before end of drag before exits, but sends no click and
        // no drop.
        foreach (var data in _fingers.Values)
        {
            if (data.pointerPress is not null)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            if (data.dragging && data.pointerDrag is not null)
                ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
            HandleEnterAndExit(data, null);
        }
        _fingers.Clear();
        HandleEnterAndExit(_mouse, null);
        _mouseActive = false;
    }

    void ProcessTouch(Touch touch)
    {
        bool pressed = touch.phase == TouchPhase.Began;
        bool released = touch.phase is TouchPhase.Ended or TouchPhase.Canceled;
        if (!_fingers.TryGetValue(touch.fingerId, out var data))
        {
            // A finger first seen when already released gets no press; Release then finds nothing
            // pressed or dragged and sends no events.
            if (!pressed && !released)
                pressed = true; // a finger we missed the start of: treat its first sight as the press
            data = new PointerEventData(owner) { pointerId = touch.fingerId };
            _fingers[touch.fingerId] = data;
        }
        // The data object is kept between frames, so the used mark of earlier events has to be
        // cleared.
        data.Reset();
        data.delta = pressed ? Vector2.Zero : touch.position - data.position;
        data.position = touch.position;
        data.scrollDelta = Vector2.Zero;
        data.button = PointerEventData.InputButton.Left;
        data.pointerCurrentRaycast = Cast(data.position);
        var current = data.pointerCurrentRaycast.gameObject;

        if (pressed)
            Press(data, current);
        if (released)
        {
            Release(data, current);
            HandleEnterAndExit(data, null);
            _ended.Add(touch.fingerId);
            return;
        }
        HandleEnterAndExit(data, current);
        Drag(data);
    }

    void ProcessHover()
    {
        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        _mouse.Reset();
        // On the first hover frame the stored position is out of date, so the movement counts as
        // zero instead of a jump.
        _mouse.delta = _mouseActive ? position - _mouse.position : Vector2.Zero;
        _mouse.position = position;
        _mouseActive = true;
        _mouse.pointerCurrentRaycast = Cast(position);
        HandleEnterAndExit(_mouse, _mouse.pointerCurrentRaycast.gameObject);
    }

    void ProcessWheel()
    {
        var wheel = Input.mouseScrollDelta;
        if (wheel == Vector2.Zero)
            return;
        var position = new Vector2(Input.mousePosition.X, Input.mousePosition.Y);
        // Reuses this frame's hover hit; while a finger is down there is none, so the mouse
        // position is cast separately.
        var target = _mouseActive ? _mouse.pointerCurrentRaycast.gameObject : Cast(position).gameObject;
        _mouse.Reset();
        _mouse.position = position;
        _mouse.scrollDelta = wheel;
        ExecuteEvents.ExecuteHierarchy(target, _mouse, ExecuteEvents.scrollHandler);
        // Zeroed again so that later hover events on the same object do not report an old wheel
        // turn.
        _mouse.scrollDelta = Vector2.Zero;
    }

    void Press(PointerEventData data, GameObject? current)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.Zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        // Enter events go out before the press, so an object hears that the pointer arrived before
        // it hears the down.
        HandleEnterAndExit(data, current);

        // With no press handler up the chain, the nearest click handler becomes the pressed
        // object, so an object that handles only clicks can still be clicked.
        var pressed = ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.pointerDownHandler)
                      ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
        float now = Time.unscaledTime;
        if (pressed is not null && pressed == data.lastPress && now - data.clickTime < DoubleClickSeconds)
            data.clickCount++;
        else
            data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = pressed;
        data.rawPointerPress = current;
        // Only an IDragHandler makes an object draggable; the other drag events go to the object
        // found here.
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(current);
        if (data.pointerDrag is not null)
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
        // A press selects what it lands on, or clears the selection when that cannot be selected.
        owner.SetSelectedGameObject(ExecuteEvents.GetEventHandler<ISelectHandler>(current), data);
    }

    void Release(PointerEventData data, GameObject? current)
    {
        if (data.pointerPress is not null)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(current);
            // The click handler must itself be the pressed object: if a child took the press and
            // only its parent handles clicks, no click is sent.
            if (data.eligibleForClick && clickHandler is not null && data.pointerPress == clickHandler)
                ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        }
        data.eligibleForClick = false;
        data.lastPress = data.pointerPress;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.dragging && data.pointerDrag is not null)
        {
            // The drop goes out while dragging and pointerDrag are still set, so the receiver can
            // read what was dragged.
            ExecuteEvents.ExecuteHierarchy(current, data, ExecuteEvents.dropHandler);
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        }
        data.dragging = false;
        data.pointerDrag = null;
    }

    void Drag(PointerEventData data)
    {
        // Compares squares to avoid a root. With a threshold of 10, a move of (6, 8) gives 100,
        // which is not above 100; (7, 8) gives 113 and is beyond. Click eligibility is lost even
        // when nothing is draggable, and moving back does not restore it.
        bool beyond = Vector2.DistanceSquared(data.pressPosition, data.position) > Threshold();
        if (beyond)
            data.eligibleForClick = false;
        if (data.pointerDrag is null)
            return;
        // Press turns the threshold on before it sends initializePotentialDrag, so a handler of
        // that event can turn it off to start dragging at the first movement.
        if (!data.dragging && (beyond || (!data.useDragThreshold && data.IsPointerMoving())))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging)
            return;
        // When a drag starts on a different object than the one pressed, such as a parent of a
        // button, the pressed one gets its up now. Clearing pointerPress keeps Release from
        // sending a second.
        if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        if (data.IsPointerMoving())
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    float Threshold()
    {
        float t = owner.pixelDragThreshold;
        return t * t;
    }

    RaycastResult Cast(Vector2 position)
    {
        // Results come front to back, UI before world objects, so the first is the one the pointer
        // hits. With no hits the default result has a null gameObject.
        owner.RaycastAll(position, _results);
        var first = _results.Count > 0 ? _results[0] : default;
        _results.Clear();
        return first;
    }

    /// <summary>Sends exits to what the pointer left and enters to what it reached, stopping at their common ancestor.</summary>
    static void HandleEnterAndExit(PointerEventData data, GameObject? target)
    {
        // With either end missing there is no common ancestor to stop at, so everything hovered is
        // exited. If the target is alive, it and all its parents are then entered afresh.
        if (!EngineObject.IsAlive(target) || !EngineObject.IsAlive(data.pointerEnter))
        {
            ExitAll(data);
            data.pointerEnter = null;
            if (!EngineObject.IsAlive(target))
                return;
        }
        if (data.pointerEnter == target)
            return;
        // Moving from button A to its sibling B under one panel exits A and enters B; the panel is
        // the common ancestor and hears nothing.
        var common = CommonRoot(data.pointerEnter, target!);
        if (data.pointerEnter is not null)
        {
            for (var t = data.pointerEnter.transform; t is not null && t.gameObject != common; t = t.parent)
            {
                ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t.gameObject);
            }
        }
        data.pointerEnter = target;
        for (var t = target!.transform; t is not null && t.gameObject != common; t = t.parent)
        {
            ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerEnterHandler);
            if (!data.hovered.Contains(t.gameObject))
                data.hovered.Add(t.gameObject);
        }
    }

    /// <summary>Exits everything hovered, innermost first.</summary>
    static void ExitAll(PointerEventData data)
    {
        if (EngineObject.IsAlive(data.pointerEnter))
        {
            for (var t = data.pointerEnter!.transform; t is not null; t = t.parent)
            {
                // Removing from the list first ensures that only objects that were entered hear an
                // exit, and only once.
                if (data.hovered.Remove(t.gameObject))
                    ExecuteEvents.Execute(t.gameObject, data, ExecuteEvents.pointerExitHandler);
            }
        }
        // What remains is no longer on the parent chain, for example after reparenting or when the
        // entered object was destroyed.
        foreach (var left in data.hovered)
            ExecuteEvents.Execute(left, data, ExecuteEvents.pointerExitHandler);
        data.hovered.Clear();
    }

    /// <summary>
    /// Walks up from a until b lies under the ancestor reached; null means separate hierarchies, so
    /// the callers' loops run to the root.
    /// </summary>
    static GameObject? CommonRoot(GameObject? a, GameObject b)
    {
        if (a is null)
            return null;
        for (var t = a.transform; t is not null; t = t.parent)
        {
            if (b.transform.IsChildOf(t))
                return t.gameObject;
        }
        return null;
    }
}
