namespace Quorvel.Engine.UI;

/// <summary>An event without arguments; an exception in a listener is logged and the others still run.</summary>
public class UIEvent : ListenerList<Action>
{
    public void Invoke()
    {
        foreach (var listener in Snapshot)
        {
            try { listener(); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
