using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A time-based tween on the animation clock: after <see cref="delay"/> it runs 0 → 1 over <see cref="duration"/>,
/// maps that through <see cref="animationCurve"/> and hands the eased value to <see cref="TweenPlayIntervarl"/>.
/// As a frame animation it runs at one frame per second over delay + duration frames.
/// </summary>
[ScriptVisible]
public class TTweenAnimation : FrameAnimation
{
    public AnimationCurve animationCurve = DefaultEase();
    public float delay;
    public float duration = 1f;
    public TweenPlayType tweenType = TweenPlayType.Normal;
    /// <summary>When 0 or more, the position shown when the component is enabled.</summary>
    public float startValue = -1f;
    /// <summary>Direction of the current run: true forwards.</summary>
    [NonSerialized] public bool mClock;
    /// <summary>The turn of a ping-pong has happened.</summary>
    [NonSerialized] public bool isPingPong;

    public TTweenAnimation() => fps = 1f;

    /// <summary>An ease out: fast start, gentle arrival.</summary>
    public static AnimationCurve DefaultEase()
        => new(new Keyframe(0f, 0f, 0f, 1.7f), new Keyframe(1f, 1f, 0.3f, 0f));

    public virtual void TweenLoadFrame()
    {
        isPingPong = false;
        fps = 1f;
        _length = delay + duration;
        mClock = isClock;
    }

    /// <summary>Applies the eased value; empty in the base.</summary>
    public virtual void TweenPlayIntervarl(float value) { }

    protected override void LoadFrame() => TweenLoadFrame();

    public override void Play(float frame)
    {
        TweenLoadFrame();
        isLoadedFrames = true;
        fframe = isClock ? frame : _length;
        PlayIntervarl();
        _isPlaying = true;
        if (delay > 0f)
            TweenPlayIntervarl(animationCurve.Evaluate(isClock ? 0f : 1f));
    }

    protected override void PlayIntervarl()
    {
        float t;
        if (mClock)
        {
            if (fframe < delay)
                return;
            t = fframe - delay;
        }
        else
        {
            if (fframe > duration)
                return;
            t = fframe;
        }
        TweenPlayIntervarl(animationCurve.Evaluate(duration > 0f ? t / duration : mClock ? 1f : 0f));
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!_isPlaying)
            return;
        if (mClock && fframe >= _length)
        {
            if (tweenType == TweenPlayType.Normal || isPingPong)
            {
                if (!isLoop && repeatCout <= 0)
                {
                    Finish(_length);
                    return;
                }
                fframe -= _length;
                if (!isLoop) repeatCout--;
            }
            else
            {
                fframe = _length;
                mClock = false;
                if (!isLoop) isPingPong = true;
            }
        }
        else if (!mClock && fframe <= 0f)
        {
            if (tweenType == TweenPlayType.Normal || isPingPong)
            {
                if (!isLoop && repeatCout <= 0)
                {
                    Finish(0f);
                    return;
                }
                fframe += _length;
                if (!isLoop) repeatCout--;
            }
            else
            {
                fframe = 0f;
                mClock = true;
                if (!isLoop) isPingPong = true;
            }
        }
        if (intervalCallBack is not null)
            AnimationCallbacks.Invoke(intervalCallBack, this, "intervalCallBack");
        PlayIntervarl();
        fframe += mClock ? deltaTime : -deltaTime;
    }

    void Finish(float frame)
    {
        fframe = frame;
        PlayIntervarl();
        _isPlaying = false;
        AnimationCallbacks.Invoke(finishedCallBack, this, "finishedCallBack");
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        if (startValue >= 0f)
        {
            fframe = startValue;
            TweenPlayIntervarl(animationCurve.Evaluate(startValue));
        }
    }
}
