namespace Quorvel.Engine.EventSystems;

/// <summary>Data of an event; a handler may mark it used so later handlers can tell.</summary>
public class BaseEventData(EventSystem? eventSystem)
{
    public EventSystem? eventSystem { get; } = eventSystem;

    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;
}
