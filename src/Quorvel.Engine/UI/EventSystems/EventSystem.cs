using System.Numerics;
using Quorvel.Engine.EventSystems.Internal;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.EventSystems;

/// <summary>
/// Turns input into pointer events on UI objects, and behind them on objects with colliders that a camera's
/// <see cref="PhysicsRaycaster"/> sees. Every touch is a pointer (on the desktop the mouse button is finger 0); the
/// mouse position is a separate hover pointer (id -1) while no finger is down, and it also carries the wheel.
/// Input is processed once per frame, in this component's update or earlier when a query such as
/// <see cref="IsPointerOverGameObject()"/> needs it, so the result does not depend on the order of updates.
/// The most recently enabled event system is <see cref="current"/>.
/// </summary>
public sealed class EventSystem : Behaviour
{
    [Serialized] int _pixelDragThreshold = 10;

    readonly PointerInputProcessor _input;
    int _processedFrame = -1;
    GameObject? _selected;
    bool _selecting;

    public EventSystem()
    {
        _input = new PointerInputProcessor(this);
    }

    public static EventSystem? current
    {
        get => UiState.Current.CurrentEventSystem;
        set => UiState.Current.CurrentEventSystem = value;
    }

    /// <summary>Pixels a press must move before it becomes a drag (and stops being a click).</summary>
    public int pixelDragThreshold
    {
        get => _pixelDragThreshold;
        set => _pixelDragThreshold = Math.Max(0, value);
    }

    /// <summary>
    /// Every object under the point, front to back: the UI first (honouring groups that let casts through, masks and
    /// hit tests), then the objects with colliders that the cameras' <see cref="PhysicsRaycaster"/>s find.
    /// </summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
        => RaycastAll(eventData.position, raycastResults);

    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> raycastResults)
    {
        UiRaycaster.RaycastAll(screenPosition, raycastResults);
        WorldPointerCaster.RaycastAll(screenPosition, raycastResults);
    }

    /// <summary>True when the mouse or any finger is over a UI object (or a world object a physics raycaster finds).</summary>
    public bool IsPointerOverGameObject()
    {
        EnsureProcessed();
        return _input.IsOverAnything();
    }

    /// <summary>True when the pointer (a finger id, or -1 for the mouse) is over a UI object (or a world object a physics raycaster finds).</summary>
    public bool IsPointerOverGameObject(int pointerId)
    {
        EnsureProcessed();
        return _input.IsOver(pointerId);
    }

    /// <summary>The state of a pointer as of this frame, or null when it is not down (fingers) or not present.</summary>
    public PointerEventData? GetPointerEventData(int pointerId)
    {
        EnsureProcessed();
        return _input.Get(pointerId);
    }

    protected internal override void OnEnable()
    {
        var ui = UiState.Current;
        ui.EventSystems.Add(this);
        ui.CurrentEventSystem = this;
    }

    protected internal override void OnDisable()
    {
        _input.Cancel();
        var ui = UiState.Current;
        ui.EventSystems.Remove(this);
        if (ui.CurrentEventSystem == this)
            ui.CurrentEventSystem = ui.EventSystems.Count > 0 ? ui.EventSystems[^1] : null;
    }

    /// <summary>The object that gets submit events, chosen by the last press (or by a script).</summary>
    public GameObject? currentSelectedGameObject => EngineObject.IsAlive(_selected) ? _selected : null;

    /// <summary>Selects an object (none clears the selection): the old one hears a deselect, the new one a select.</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting || ReferenceEquals(selected, currentSelectedGameObject))
            return;
        // A handler that selects something else must not re-enter this change halfway.
        _selecting = true;
        try
        {
            var data = eventData ?? new BaseEventData(this);
            ExecuteEvents.Execute(currentSelectedGameObject, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.Execute(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    protected internal override void Update()
    {
        EnsureProcessed();
        if (currentSelectedGameObject is { } selected && (Input.GetKeyDown(KeyCode.Return) || Input.GetKeyDown(KeyCode.KeypadEnter)))
            ExecuteEvents.Execute(selected, new BaseEventData(this), ExecuteEvents.submitHandler);
    }

    void EnsureProcessed()
    {
        if (!isActiveAndEnabled || _processedFrame == Time.frameCount)
            return;
        _processedFrame = Time.frameCount;
        _input.Process();
    }
}
