namespace Quorvel.Client;

/// <summary>Idle tracks, one stack per kind, so that firing reuses tracks instead of making new ones.</summary>
[Quorvel.Lua.ScriptVisible]
public sealed class BulletTrackCache
{
    public enum CacheID
    {
        BulletTrackAimToPoint = 0,
        BulletTrackParabola = 1,
        BulletTrackAimToPointLineRenderer = 2,
    }

    public static BulletTrackCache Instance { get; } = new();

    readonly Stack<IBulletTrack>?[] _stacks = new Stack<IBulletTrack>?[3];

    BulletTrackCache() { }

    /// <summary>The most recently returned idle track of that kind, or a new one; none for an unknown kind.</summary>
    public IBulletTrack? Get(CacheID cid)
    {
        if ((uint)cid >= (uint)_stacks.Length)
            return null;
        var stack = _stacks[(int)cid] ??= new Stack<IBulletTrack>();
        if (stack.Count > 0)
            return stack.Pop();
        return cid switch
        {
            CacheID.BulletTrackAimToPoint => new BulletTrackAimToPoint(),
            CacheID.BulletTrackParabola => new BulletTrackParabola(),
            _ => new BulletTrackAimToPointLineRenderer(),
        };
    }

    public void Put(IBulletTrack btk, CacheID cid)
    {
        if ((uint)cid >= (uint)_stacks.Length || _stacks[(int)cid] is not { } stack)
        {
            Quorvel.Engine.Log.Error("bullet track cache miss:" + cid);
            return;
        }
        stack.Push(btk);
    }

    /// <summary>Forgets every kind as well, as in a fresh process.</summary>
    internal void ResetForTests() => Array.Clear(_stacks);

    public void Clear()
    {
        foreach (var stack in _stacks)
            stack?.Clear();
    }
}
