namespace Quorvel.Engine.EventSystems;

/// <summary>Receives the release of a press that went to this object.</summary>
public interface IPointerUpHandler : IEventSystemHandler
{
    void OnPointerUp(PointerEventData eventData);
}
