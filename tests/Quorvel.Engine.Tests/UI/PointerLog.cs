/*
 * Turns pointer callbacks on an object into short words in a list, so a test can compare the
 * sequence with what it expects. The handlers all go through Note, which appends the word and
 * keeps the event data. Into has to be called before the first event if that event is to reach the
 * shared log.
 */
using Quorvel.Engine.EventSystems;

namespace Quorvel.Engine.Tests.UI;

/// <summary>Records the pointer events its object receives, by short name, into a log that may be shared between objects.</summary>
public sealed class PointerLog : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IPointerEnterHandler,
    IPointerExitHandler, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public List<string> Events { get; set; } = new();

    public PointerEventData? LastData { get; private set; }

    bool _prefixed;

    void Note(string what, PointerEventData data)
    {
        Events.Add(_prefixed ? $"{name}.{what}" : what);
        LastData = data;
    }

    /// <summary>Writes into a log shared between several objects, each entry prefixed with the object's name.</summary>
    public PointerLog Into(List<string> shared)
    {
        // The list is swapped, not merged, so entries noted earlier stay behind in the old one.
        Events = shared;
        _prefixed = true;
        return this;
    }

    /// <summary>
    /// Matches both forms of entry: "up" is found as "up" and as "panel.up", so a shared log is
    /// counted across its objects.
    /// </summary>
    public int Count(string what) => Events.Count(e => e == what || e.EndsWith("." + what));

    public void OnPointerDown(PointerEventData eventData) => Note("down", eventData);
    public void OnPointerUp(PointerEventData eventData) => Note("up", eventData);
    public void OnPointerClick(PointerEventData eventData) => Note("click", eventData);
    public void OnPointerEnter(PointerEventData eventData) => Note("enter", eventData);
    public void OnPointerExit(PointerEventData eventData) => Note("exit", eventData);
    public void OnInitializePotentialDrag(PointerEventData eventData) => Note("init", eventData);
    public void OnBeginDrag(PointerEventData eventData) => Note("begin", eventData);
    public void OnDrag(PointerEventData eventData) => Note("drag", eventData);
    public void OnEndDrag(PointerEventData eventData) => Note("end", eventData);
    public void OnScroll(PointerEventData eventData)
    {
        // LastData is overwritten by the next event of another kind, but this value lasts until
        // the next scroll.
        ScrollDelta = eventData.scrollDelta;
        Note("scroll", eventData);
    }

    public System.Numerics.Vector2 ScrollDelta { get; private set; }
}
