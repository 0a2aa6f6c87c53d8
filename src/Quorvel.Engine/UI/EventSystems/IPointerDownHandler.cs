namespace Quorvel.Engine.EventSystems;

/// <summary>Receives a press on the object or below it.</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
