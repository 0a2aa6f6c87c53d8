using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A spinner: turns its element without end while it is enabled, in unscaled time.</summary>
[ScriptVisible]
public class LoadingRotate : Behaviour
{
    public static readonly Vector3 LOADING_ROTATE = new(0f, 0f, 360f);

    /// <summary>Seconds per turn.</summary>
    public float duration = 2f;

    Tween? _tween;

    protected override void OnEnable()
    {
        KillTween();
        _tween = Tween.EulerAngles(transform, t => t.localEulerAngles, (t, v) => t.localEulerAngles = v, LOADING_ROTATE, duration)
            .AsRelative().WithEasing(Easing.Linear).WithLoops(-1).IgnoringTimeScale().SetTarget(this);
    }

    protected override void OnDisable() => KillTween();

    protected override void OnDestroy() => KillTween();

    void KillTween()
    {
        _tween?.Kill();
        _tween = null;
    }
}
