namespace Quorvel.Engine.UI;

/// <summary>
/// Listeners in the order they were added. The list is replaced on every change, so an invocation walks the list as it
/// was when it began: a listener added or removed meanwhile takes effect from the next invocation.
/// </summary>
public abstract class ListenerList<TDelegate> where TDelegate : Delegate
{
    TDelegate[] _listeners = [];

    public int listenerCount => _listeners.Length;

    public void AddListener(TDelegate call)
    {
        ArgumentNullException.ThrowIfNull(call);
        _listeners = [.. _listeners, call];
    }

    /// <summary>Removes every registration of <paramref name="call"/> (delegates compare by target and method).</summary>
    public void RemoveListener(TDelegate call)
    {
        if (Array.IndexOf(_listeners, call) >= 0)
            _listeners = Array.FindAll(_listeners, l => !l.Equals(call));
    }

    public void RemoveAllListeners() => _listeners = [];

    protected TDelegate[] Snapshot => _listeners;
}
