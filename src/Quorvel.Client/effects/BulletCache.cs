namespace Quorvel.Client;

/// <summary>The cache record of one bullet path: its configuration and the bullets parked for reuse.</summary>
[Quorvel.Lua.ScriptVisible]
public class BulletCache : CacheBase
{
    public BulletConfig? config;
    public Queue<Bullet>? queue;

    public override void Release()
    {
        DestroyParked(queue, 0);
        queue = null;
        base.Release();
    }

    /// <summary>Destroys parked bullets from the front until at most <paramref name="keep"/> remain.</summary>
    internal static void DestroyParked(Queue<Bullet>? queue, int keep)
    {
        if (queue is null)
            return;
        while (queue.Count > keep)
        {
            var b = queue.Dequeue();
            if (b)
                Quorvel.Engine.EngineObject.Destroy(b.gameObject);
        }
    }
}
