using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Jolts its object around its rest position every <see cref="shakeRate"/> seconds of real frame time.</summary>
[ScriptVisible]
public class ShakeAnimation : TrunkAnimation
{
    public float shakeRange;
    /// <summary>Seconds between jolts.</summary>
    public float shakeRate;
    /// <summary>Keep the x axis still.</summary>
    public bool lookX;
    /// <summary>Keep the y axis still.</summary>
    public bool lookY;
    [NonSerialized] float _elapsed;
    [NonSerialized] bool _hasRest;
    [NonSerialized] Vector3 _rest;

    public override void Play()
    {
        _elapsed = 0f;
        _isPlaying = true;
        _rest = transform.localPosition;
        _hasRest = true;
    }

    public override void Stop()
    {
        _isPlaying = false;
        if (_hasRest)
            transform.localPosition = _rest;
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!_isPlaying)
            return;
        // Jolts keep their rhythm in real time, whatever the animation clock does.
        _elapsed += Time.unscaledDeltaTime;
        if (_elapsed < shakeRate)
            return;
        _elapsed = 0f;
        float a = Random.Shared.NextSingle() * MathF.Tau;
        float x = lookX ? 0f : MathF.Sin(a) * shakeRange;
        float y = lookY ? 0f : MathF.Cos(a) * shakeRange;
        transform.localPosition = _rest + new Vector3(x, y, 0f);
    }
}
