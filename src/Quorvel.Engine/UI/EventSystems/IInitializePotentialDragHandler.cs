namespace Quorvel.Engine.EventSystems;

/// <summary>Receives a press landed on something this object could drag (before any movement).</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
