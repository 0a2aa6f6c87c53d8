namespace Quorvel.Engine.Internal;

/// <summary>Objects asked to be destroyed; they go at the end of the frame (or once their delay has passed).</summary>
internal sealed class DestructionQueue(EngineWorld world)
{
    List<EngineObject> _now = new();
    List<EngineObject> _batch = new();
    readonly List<(EngineObject Target, double At)> _delayed = new();

    public void Schedule(EngineObject obj, float delaySeconds)
    {
        if (delaySeconds > 0f)
        {
            _delayed.Add((obj, world.Time.ScaledTime + delaySeconds));
            return;
        }
        if (obj.IsDestroyPending)
            return;
        obj.IsDestroyPending = true;
        _now.Add(obj);
    }

    /// <summary>Runs at the end of a frame; objects destroyed by OnDestroy handlers go in the same pass.</summary>
    public void Flush()
    {
        if (_delayed.Count > 0)
        {
            double now = world.Time.ScaledTime;
            for (int i = _delayed.Count - 1; i >= 0; i--)
            {
                if (_delayed[i].At <= now)
                {
                    Schedule(_delayed[i].Target, 0f);
                    _delayed.RemoveAt(i);
                }
            }
        }
        while (_now.Count > 0)
        {
            (_now, _batch) = (_batch, _now);
            foreach (var obj in _batch)
            {
                if (!obj.IsDestroyed)
                    obj.DestroyNow();
            }
            _batch.Clear();
        }
    }
}
