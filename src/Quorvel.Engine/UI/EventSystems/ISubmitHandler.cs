namespace Quorvel.Engine.EventSystems;

/// <summary>Receives submit events: the submit key (Enter) was pressed while the object is selected.</summary>
public interface ISubmitHandler : IEventSystemHandler
{
    void OnSubmit(BaseEventData eventData);
}
