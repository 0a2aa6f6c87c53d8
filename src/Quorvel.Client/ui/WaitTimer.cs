using System.Collections;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A radial or linear fill image that counts a wait down or up, with a temporary speed-up.</summary>
[ScriptVisible]
public class WaitTimer : Behaviour
{
    public Image? fill;

    float ratio = 1f;
    float duration;
    Tween? _tween;

    /// <summary>A routine for the caller to run: advances <paramref name="cur"/> by the frame time (times the
    /// speed-up) until it reaches <paramref name="total"/>; with <paramref name="flashBack"/> the fill empties.</summary>
    public IEnumerator YieldTimer(float cur, float total, bool flashBack)
    {
        var endOfFrame = new WaitForEndOfFrame();
        while (IsAlive(this) && cur < total)
        {
            cur += Time.deltaTime * ratio;
            if (fill is not null)
            {
                float part = total > 0f ? Math.Clamp(cur / total, 0f, 1f) : 1f;
                fill.fillAmount = flashBack ? 1f - part : part;
            }
            yield return endOfFrame;
        }
    }

    /// <summary>Runs the timer <paramref name="ratio"/> times as fast for <paramref name="duration"/> seconds.</summary>
    public void SpeedUp(float ratio, float duration)
    {
        this.ratio = ratio;
        this.duration = duration;
    }

    public void DOFill(float amount, float time)
    {
        KillTween();
        if (fill is not null)
            _tween = Tween.Property(fill, f => f.fillAmount, (f, v) => f.fillAmount = v, amount, time).WithEasing(Easing.Linear).SetTarget(this);
    }

    protected override void Update()
    {
        if (duration <= 0f)
            return;
        duration -= Time.deltaTime;
        if (duration <= 0f)
            ratio = 1f;
    }

    protected override void OnDisable() => KillTween();

    void KillTween()
    {
        _tween?.Kill();
        _tween = null;
    }
}
