namespace Quorvel.Engine.EventSystems;

/// <summary>Receives a pointer left the object (and its children).</summary>
public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
