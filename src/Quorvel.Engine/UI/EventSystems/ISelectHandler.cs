namespace Quorvel.Engine.EventSystems;

/// <summary>Receives select events: the object became the event system's selected object.</summary>
public interface ISelectHandler : IEventSystemHandler
{
    void OnSelect(BaseEventData eventData);
}
