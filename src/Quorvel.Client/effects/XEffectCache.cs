using Quorvel.Engine;

namespace Quorvel.Client;

/// <summary>The cache record of one effect path: its configuration and the effects parked for reuse.</summary>
[Quorvel.Lua.ScriptVisible]
public class XEffectCache : CacheBase
{
    public EffectConfig? config;
    public Queue<Effect>? queue;

    public override void Release()
    {
        DestroyParked(queue, 0);
        queue = null;
        base.Release();
    }

    /// <summary>Destroys parked effects from the front until at most <paramref name="keep"/> remain.</summary>
    internal static void DestroyParked(Queue<Effect>? queue, int keep)
    {
        if (queue is null)
            return;
        while (queue.Count > keep)
        {
            var e = queue.Dequeue();
            if (e)
                EngineObject.Destroy(e.gameObject);
        }
    }
}
