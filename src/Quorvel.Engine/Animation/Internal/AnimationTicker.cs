namespace Quorvel.Engine.Internal;

/// <summary>Something the animation pass advances every frame (animators, skeleton players).</summary>
internal interface IAnimationTicked
{
    /// <summary>Advances by the frame's scaled and unscaled delta times.</summary>
    void Tick(float deltaTime, float unscaledDeltaTime);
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
        if (!_live.Contains(item))
            _live.Add(item);
    }

    public void Remove(IAnimationTicked item) => _live.Remove(item);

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
            if (!ticker._live.Contains(item))
                continue;
            try { item.Tick(dt, unscaled); }
            catch (Exception e) { Log.Exception(e); }
        }
    }
}
