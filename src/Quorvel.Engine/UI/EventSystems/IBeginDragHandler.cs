namespace Quorvel.Engine.EventSystems;

/// <summary>Receives a press that moved beyond the drag threshold starts dragging this object.</summary>
public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
