using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>Makes its collider a trigger on a body without gravity and relays trigger enter and exit to <see cref="receiver"/>.</summary>
[Quorvel.Lua.ScriptVisible]
public class TriggerSender : Behaviour
{
    public GameObject? receiver;

    protected override void Awake()
    {
        if (GetComponent<Collider>() is { } collider)
            collider.isTrigger = true;
        if (GetComponent<Rigidbody>() is { } body)
        {
            body.isKinematic = false;
            body.useGravity = false;
        }
    }

    void OnTriggerEnter(Collider other) => Send("OnTriggerEnter", other);

    void OnTriggerExit(Collider other) => Send("OnTriggerExit", other);

    void Send(string message, Collider other)
    {
        if (receiver is not null && receiver)
            receiver.SendMessage(message, other, SendMessageOptions.DontRequireReceiver);
    }
}
