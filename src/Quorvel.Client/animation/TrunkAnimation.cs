using System.Collections;
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Base of every animation component: one clock for all of them. Each frame it works out a step from the global
/// clock settings on <see cref="AnimationTool"/> and its own, counts its wait timers down by it and hands it to
/// <see cref="OnUpdate"/>. It also gives callers routines that wait for the end of a play.
/// </summary>
[ScriptVisible]
public class TrunkAnimation : Behaviour
{
    /// <summary>Fixed step, seconds, when the global clock is not real-time.</summary>
    public float gap = 0.017f;
    public bool isReceivePause = true;
    public bool isReceiveTimeScale = true;
    /// <summary>In real-time mode: step by the frame's unscaled time (else its scaled time).</summary>
    public bool unScaleTimeScale = true;
    public bool isAutoPlay;
    public bool isPlayAwake;

    [NonSerialized] protected bool _isPlaying;
    /// <summary>Scratch value of subclasses (the current scale or rotation of a tween).</summary>
    [NonSerialized] public Vector3 tv3;
    [NonSerialized] protected bool isInit;
    protected readonly WaitForEndOfFrame waitForEndofFrame = new();
    /// <summary>Remaining seconds of each running wait timer.</summary>
    protected readonly Dictionary<long, float> currentWaitTime = new();
    /// <summary>Ids of the running wait timers, in start order.</summary>
    protected readonly List<long> keys = new();
    [NonSerialized] public int repeatCout;

    public bool isPlaying => _isPlaying;

    public void SetRepeat(int count) => repeatCout = count;

    public void Init()
    {
        if (isInit)
            return;
        isInit = true;
        OnInit();
    }

    public virtual void Play() { }

    public virtual void Stop() { }

    public virtual void OnStart() { }

    protected virtual void OnInit() { }

    /// <summary>Advances the animation by one step of the animation clock.</summary>
    protected virtual void OnUpdate(float deltaTime) { }

    /// <summary>Plays, then waits to the end of each frame while the component still plays.</summary>
    public virtual IEnumerator YieldPlay()
    {
        Play();
        var finish = YiedWaitFinish();
        while (finish.MoveNext())
            yield return finish.Current;
    }

    public IEnumerator YiedWaitFinish()
    {
        // A destroyed component no longer steps, nor one switched off while it played (its object hidden): the wait
        // ends rather than holding the caller, and the routines above it, for ever.
        bool wasLive = isActiveAndEnabled;
        while (_isPlaying && IsAlive(this) && (isActiveAndEnabled || !wasLive))
        {
            yield return waitForEndofFrame;
            wasLive |= isActiveAndEnabled;
        }
    }

    /// <summary>A countdown of <paramref name="second"/> seconds on this component's clock under the timer id <paramref name="id"/>.</summary>
    public IEnumerator WaitTime(float second, long id)
    {
        if (!currentWaitTime.TryAdd(id, second))
            throw new InvalidOperationException($"A wait timer with id {id} is already running on {name}.");
        keys.Add(id);
        try
        {
            while (currentWaitTime[id] > 0f)
                yield return waitForEndofFrame;
        }
        finally
        {
            keys.Remove(id);
            currentWaitTime.Remove(id);
        }
    }

    /// <summary>The step of the animation clock for this frame, or null while the global pause holds this component.</summary>
    protected float? ClockStep()
    {
        if (isReceivePause && AnimationTool.isPaused)
            return null;
        float step;
        if (AnimationTool.isRealTime)
            step = unScaleTimeScale ? Time.unscaledDeltaTime : Time.deltaTime;
        else
            step = AnimationTool.isFixedUnRealTime ? MathF.Min(gap, Time.deltaTime) : gap;
        if (isReceiveTimeScale)
            step *= AnimationTool.timeScale;
        return step;
    }

    protected override void Awake()
    {
        if (!isPlayAwake)
            return;
        bool auto = isAutoPlay;
        isAutoPlay = false;
        try { Play(); }
        finally { isAutoPlay = auto; }
    }

    protected override void OnEnable()
    {
        if (isAutoPlay && Application.isPlaying)
            Play();
    }

    protected override void Start() => OnStart();

    protected override void Update()
    {
        if (ClockStep() is not { } step)
            return;
        for (int i = 0; i < keys.Count; i++)
            currentWaitTime[keys[i]] -= step;
        OnUpdate(step);
    }
}
