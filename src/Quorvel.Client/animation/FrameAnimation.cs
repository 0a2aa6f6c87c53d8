using System.Collections;
using Quorvel.Client.Internal;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Steps through a sequence of frames at <see cref="fps"/>, forwards or backwards, once, a number of times or in a
/// loop, calling back on every new whole frame and at the end. Subclasses supply the frames lazily (<see cref="LoadFrame"/>)
/// and show one (<see cref="PlayIntervarl"/>).
/// </summary>
[ScriptVisible]
public class FrameAnimation : TrunkAnimation
{
    /// <summary>Called when the position has moved by at least one whole frame.</summary>
    public Action<FrameAnimation>? intervalCallBack;
    /// <summary>Called when the animation ends by itself (not on <see cref="Stop(float)"/>).</summary>
    public Action<FrameAnimation>? finishedCallBack;
    public float fps = 30f;
    /// <summary>Run forwards; false: backwards.</summary>
    public bool isClock = true;
    [NonSerialized] protected float _length;
    public bool isLoop;
    [NonSerialized] public float fframe;
    [NonSerialized] public bool isLoadedFrames;
    [NonSerialized] public bool isLoading;
    [NonSerialized] public float prevIntFrame;

    /// <summary>The number of frames; supplies them first when needed.</summary>
    public float length
    {
        get
        {
            InitFrame();
            return _length;
        }
    }

    public int currentFrame => (int)fframe;

    public int GetNextIntFrame()
        => isClock ? Math.Min((int)fframe + 1, (int)_length - 1) : Math.Max((int)fframe, 0);

    public int GetFixedIntCurrentFrame() => isClock ? (int)fframe : (int)MathF.Floor(fframe);

    public override void Play() => Play(0);

    public override void Stop() => Stop(0);

    public virtual void Play(float frame)
    {
        float l = length;
        if (l <= 0f)
            return;
        if (!isClock)
            frame = l - frame - 1f;
        _isPlaying = true;
        fframe = PositiveModulo(frame, l);
        prevIntFrame = fframe - 1f;
        PlayIntervarl();
    }

    /// <summary>Stops and shows that frame.</summary>
    public virtual void Stop(float frame)
    {
        _isPlaying = false;
        fframe = frame;
        PlayIntervarl();
    }

    public IEnumerator YieldPlay(float frame)
    {
        Play(frame);
        while (_isPlaying && IsAlive(this))
            yield return waitForEndofFrame;
    }

    public void ShowFrame(float frame)
    {
        InitFrame();
        fframe = frame;
        PlayIntervarl();
    }

    public void InitFrame()
    {
        if (isLoadedFrames || isLoading)
            return;
        isLoading = true;
        try { LoadFrame(); }
        finally { isLoading = false; }
        isLoadedFrames = true;
    }

    /// <summary>The next access supplies the frames again.</summary>
    public void ReloadFrame()
    {
        isLoadedFrames = false;
        isLoading = false;
    }

    /// <summary>Supplies the frames: sets <see cref="_length"/>.</summary>
    protected virtual void LoadFrame() { }

    /// <summary>Shows the frame at <see cref="fframe"/>.</summary>
    protected virtual void PlayIntervarl() { }

    protected override void OnUpdate(float deltaTime)
    {
        if (!_isPlaying)
            return;
        float l = _length;
        if (l <= 0f)
        {
            _isPlaying = false;
            return;
        }
        if (isClock && fframe >= l)
        {
            if (!isLoop && repeatCout <= 0)
            {
                Finish(l - 1f);
                return;
            }
            while (fframe >= l) { fframe -= l; prevIntFrame -= l; }
            if (!isLoop) repeatCout--;
        }
        else if (!isClock && fframe < 0f)
        {
            if (!isLoop && repeatCout <= 0)
            {
                Finish(0f);
                return;
            }
            while (fframe < 0f) { fframe += l; prevIntFrame += l; }
            if (!isLoop) repeatCout--;
        }
        if (intervalCallBack is not null && MathF.Abs(fframe - prevIntFrame) >= 1f)
        {
            AnimationCallbacks.Invoke(intervalCallBack, this, "intervalCallBack");
            prevIntFrame = MathF.Truncate(fframe);
        }
        PlayIntervarl();
        fframe += (isClock ? 1f : -1f) * fps * deltaTime;
    }

    void Finish(float frame)
    {
        Stop(frame);
        AnimationCallbacks.Invoke(finishedCallBack, this, "finishedCallBack");
    }

    protected override void OnDestroy()
    {
        intervalCallBack = null;
        finishedCallBack = null;
    }

    static float PositiveModulo(float value, float modulus)
    {
        float r = value % modulus;
        return r < 0f ? r + modulus : r;
    }
}
