using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A map event's places and values; the scripts give them their meaning.</summary>
[ScriptVisible]
public class EventObj : Behaviour
{
    /// <summary>The event's own tag (the object's tag stays on <c>gameObject.tag</c>).</summary>
    public new string tag = "";
    public List<int> attr = new();
    public List<int> goods = new();
    public List<GameObject?> guest = new();
    public List<GameObject?> look = new();
    public List<GameObject?> employee = new();
    public List<GameObject?> other = new();
    public List<GameObject?> enter = new();
    public List<GameObject?> going = new();
}
