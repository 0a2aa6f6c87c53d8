using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client;

/// <summary>
/// Turns a UI element's events into plain callbacks, each given (event data, the element's object). The engine's
/// event system raises the pointer, drag, scroll and drop events, selection by a press (select on this element,
/// deselect when another press selects something else) and submit (Enter while selected). It has no move, cancel or
/// selection-update events: those callbacks are kept for scripts that set them.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class EventTriggerListener : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IInitializePotentialDragHandler,
    IPointerClickHandler, IPointerDownHandler, IPointerEnterHandler, IPointerExitHandler, IPointerUpHandler, IScrollHandler,
    IDropHandler, ISelectHandler, IDeselectHandler, ISubmitHandler
{
    public Action<BaseEventData, GameObject>? onBeginDrag;
    public Action<BaseEventData, GameObject>? onCancel;
    public Action<BaseEventData, GameObject>? onDeselect;
    public Action<BaseEventData, GameObject>? onDrag;
    public Action<BaseEventData, GameObject>? onDrop;
    public Action<BaseEventData, GameObject>? onEndDrag;
    public Action<BaseEventData, GameObject>? onInitPotDrag;
    public Action<BaseEventData, GameObject>? onMove;
    public Action<BaseEventData, GameObject>? onClick;
    public Action<BaseEventData, GameObject>? onDown;
    public Action<BaseEventData, GameObject>? onEnter;
    public Action<BaseEventData, GameObject>? onExit;
    public Action<BaseEventData, GameObject>? onUp;
    public Action<BaseEventData, GameObject>? onScroll;
    public Action<BaseEventData, GameObject>? onSelect;
    public Action<BaseEventData, GameObject>? onSubmit;
    public Action<BaseEventData, GameObject>? onUpdateSelect;

    /// <summary>The listener on <paramref name="go"/>, added when there is none.</summary>
    public static EventTriggerListener Get(GameObject go) => go.GetComponent<EventTriggerListener>() ?? go.AddComponent<EventTriggerListener>();

    void Raise(Action<BaseEventData, GameObject>? callback, BaseEventData eventData)
        => ScriptCallbacks.Invoke(callback, eventData, gameObject);

    public void OnBeginDrag(PointerEventData eventData) => Raise(onBeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => Raise(onDrag, eventData);

    public void OnEndDrag(PointerEventData eventData) => Raise(onEndDrag, eventData);

    public void OnInitializePotentialDrag(PointerEventData eventData) => Raise(onInitPotDrag, eventData);

    public void OnPointerClick(PointerEventData eventData) => Raise(onClick, eventData);

    public void OnPointerDown(PointerEventData eventData) => Raise(onDown, eventData);

    public void OnPointerEnter(PointerEventData eventData) => Raise(onEnter, eventData);

    public void OnPointerExit(PointerEventData eventData) => Raise(onExit, eventData);

    public void OnPointerUp(PointerEventData eventData) => Raise(onUp, eventData);

    public void OnScroll(PointerEventData eventData) => Raise(onScroll, eventData);

    public void OnDrop(PointerEventData eventData) => Raise(onDrop, eventData);

    public void OnSelect(BaseEventData eventData) => Raise(onSelect, eventData);

    public void OnDeselect(BaseEventData eventData) => Raise(onDeselect, eventData);

    public void OnSubmit(BaseEventData eventData) => Raise(onSubmit, eventData);
}
