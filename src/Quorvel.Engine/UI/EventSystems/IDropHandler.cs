namespace Quorvel.Engine.EventSystems;

/// <summary>Receives drop events: a drag is let go over the object (sent before the drag's end to the dragged object).</summary>
public interface IDropHandler : IEventSystemHandler
{
    void OnDrop(PointerEventData eventData);
}
