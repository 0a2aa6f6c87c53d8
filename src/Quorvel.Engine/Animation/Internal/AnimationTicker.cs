namespace Quorvel.Engine.Internal;

/// <summary>Something the animation pass advances every frame (animators, skeleton players).</summary>
internal interface IAnimationTicked
{
    /// <summary>Advances by the frame's scaled and unscaled delta times.</summary>
    void Tick(float deltaTime, float unscaledDeltaTime);

    /// <summary>Its place in the ticker's list, -1 when not ticked; kept by the ticker.</summary>
    int TickSlot { get; set; }
}

/// <summary>
/// The animation pass of a frame, after updates and routines and before late updates (so late updates see, and may
/// correct, the animated pose). A new world starts with an empty list.
/// </summary>
internal sealed class AnimationTicker
{
    static AnimationTicker? _current;
    static EngineWorld? _owner;

    readonly List<IAnimationTicked> _live = new();
    IAnimationTicked[] _pass = new IAnimationTicked[16];

    public static AnimationTicker Current
    {
        get
        {
            var world = EngineWorld.Current;
            if (!ReferenceEquals(_owner, world) || _current is null)
            {
                _owner = world;
                _current = new AnimationTicker();
            }
            return _current;
        }
    }

    public int Count => _live.Count;

    public void Add(IAnimationTicked item)
    {
        if (item.TickSlot >= 0 && item.TickSlot < _live.Count && ReferenceEquals(_live[item.TickSlot], item))
            return;
        item.TickSlot = _live.Count;
        _live.Add(item);
    }

    /// <summary>Swaps the last item into the hole, so removal costs the same however many are live.</summary>
    public void Remove(IAnimationTicked item)
    {
        int slot = item.TickSlot;
        if (slot < 0 || slot >= _live.Count || !ReferenceEquals(_live[slot], item))
            return;
        int last = _live.Count - 1;
        if (slot != last)
        {
            var moved = _live[last];
            _live[slot] = moved;
            moved.TickSlot = slot;
        }
        _live.RemoveAt(last);
        item.TickSlot = -1;
    }

    /// <summary>Advances everything live at the start of the pass; what a callback adds starts next frame.</summary>
    public static void RunPass()
    {
        var ticker = Current;
        int n = ticker._live.Count;
        if (n == 0)
            return;
        if (ticker._pass.Length < n)
            ticker._pass = new IAnimationTicked[Math.Max(n, ticker._pass.Length * 2)];
        ticker._live.CopyTo(ticker._pass);
        float dt = Time.deltaTime, unscaled = Time.unscaledDeltaTime;
        for (int i = 0; i < n; i++)
        {
            var item = ticker._pass[i];
            ticker._pass[i] = null!;
            if (item.TickSlot < 0)
                continue; // disabled by something earlier in the pass
            try { item.Tick(dt, unscaled); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
