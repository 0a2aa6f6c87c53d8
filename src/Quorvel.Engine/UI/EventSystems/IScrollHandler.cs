namespace Quorvel.Engine.EventSystems;

/// <summary>Receives the mouse wheel turned over the object.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
