namespace Quorvel.Engine.UI;

/// <summary>An event with one argument; an exception in a listener is logged and the others still run.</summary>
public class UIEvent<T> : ListenerList<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Snapshot)
        {
            try { listener(value); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
