namespace Quorvel.Engine.EventSystems;

/// <summary>Receives each frame the dragging pointer moves.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
