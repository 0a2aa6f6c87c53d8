namespace Quorvel.Engine.EventSystems;

/// <summary>Receives the dragging pointer was released.</summary>
public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
