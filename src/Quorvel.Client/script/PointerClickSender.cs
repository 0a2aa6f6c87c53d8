using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client;

/// <summary>Relays pointer click, down and up on its element to <see cref="receiver"/> as messages of those names.</summary>
[Quorvel.Lua.ScriptVisible]
public class PointerClickSender : Behaviour, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    public GameObject? receiver;

    public void OnPointerClick(PointerEventData eventData) => Send("OnPointerClick", eventData);

    public void OnPointerDown(PointerEventData eventData) => Send("OnPointerDown", eventData);

    public void OnPointerUp(PointerEventData eventData) => Send("OnPointerUp", eventData);

    void Send(string message, PointerEventData eventData)
    {
        if (receiver is not null && receiver)
            receiver.SendMessage(message, eventData, SendMessageOptions.RequireReceiver);
    }
}
