namespace Quorvel.Engine.EventSystems;

/// <summary>Receives a press and release on the same object that did not move beyond the drag threshold.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
