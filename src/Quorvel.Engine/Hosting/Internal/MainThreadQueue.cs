namespace Quorvel.Engine.Internal;

/// <summary>Work handed over from other threads, run on the main thread at the start of the next frame.</summary>
internal sealed class MainThreadQueue
{
    readonly object _lock = new();
    List<Action> _queue = new();
    List<Action> _batch = new();
    volatile bool _pending;

    public void Post(Action action)
    {
        lock (_lock)
        {
            _queue.Add(action);
            _pending = true;
        }
    }

    public void Drain()
    {
        if (!_pending)
            return;
        lock (_lock)
        {
            (_queue, _batch) = (_batch, _queue);
            _pending = false;
        }
        foreach (var action in _batch)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e); }
        }
        _batch.Clear();
    }
}
