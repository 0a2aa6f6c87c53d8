namespace Quorvel.Engine.Internal;

/// <summary>
/// Holds the running top-level tweens of the current world and steps them from the runner. A new world (a new
/// host) drops the old world's tweens and gets a runner of its own.
/// </summary>
internal static class TweenScheduler
{
    static readonly SlotList<Tween> Running = new(0, 256);
    static readonly Action<Tween> DropTween = static t => t.Abandon();
    static EngineWorld? _world;
    static TweenRunner? _runner;
    static bool _ticking;

    public static int RunningCount
    {
        get
        {
            SyncWorld();
            int n = 0;
            for (int i = 0; i < Running.Count; i++)
            {
                if (Running[i] is not null)
                    n++;
            }
            return n;
        }
    }

    public static void Add(Tween tween)
    {
        SyncWorld();
        // The engine's null test: a runner destroyed with its object (or never made) is made again.
        if (_runner == null)
            _runner = TweenRunner.Create();
        tween.AddedFrame = Time.frameCount;
        Running.Add(tween);
    }

    /// <summary>The hole is closed at the end of the next tick, in one pass with the others.</summary>
    public static void Remove(Tween tween) => Running.Remove(tween);

    public static void Tick(TweenRunner runner)
    {
        SyncWorld();
        if (!ReferenceEquals(runner, _runner) || _ticking)
            return;
        _ticking = true;
        try
        {
            float scaled = Time.deltaTime;
            float unscaled = Time.unscaledDeltaTime;
            int frame = Time.frameCount;
            // Tweens made during this tick sit past the count and wait for the next frame.
            int count = Running.Count;
            for (int i = 0; i < count; i++)
            {
                var tween = Running[i];
                if (tween is null || tween.AddedFrame == frame || !tween.IsPlaying)
                    continue;
                try
                {
                    tween.Tick(tween.IgnoresTimeScale ? unscaled : scaled);
                }
                catch (Exception e)
                {
                    // A setter that throws would throw every frame: log it once and stop that tween.
                    Log.Exception(e);
                    tween.Kill();
                }
            }
        }
        finally
        {
            _ticking = false;
            Running.Compact();
        }
    }

    /// <summary>Calls <paramref name="action"/> on every running top-level tween that matches (all when <paramref name="key"/> is null).
    /// Tweens made by callbacks during the pass are left alone.</summary>
    public static int ForEachMatching(object? key, Action<Tween, bool> action, bool flag)
    {
        SyncWorld();
        int affected = 0;
        int count = Running.Count;
        for (int i = 0; i < count; i++)
        {
            var tween = Running[i];
            if (tween is null || (key is not null && !Matches(tween, key)))
                continue;
            action(tween, flag);
            affected++;
        }
        if (!_ticking)
            Running.Compact();
        return affected;
    }

    static bool Matches(Tween tween, object key)
        => ReferenceEquals(tween.TargetObject, key) || (tween.IdObject is not null && tween.IdObject.Equals(key));

    static void SyncWorld()
    {
        var world = EngineWorld.Current;
        if (ReferenceEquals(world, _world))
            return;
        Running.Clear(DropTween);
        _world = world;
        _runner = null;
    }
}
