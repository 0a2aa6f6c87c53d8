namespace Quorvel.Engine.EventSystems;

/// <summary>Receives deselect events: another object (or none) was selected in its place.</summary>
public interface IDeselectHandler : IEventSystemHandler
{
    void OnDeselect(BaseEventData eventData);
}
