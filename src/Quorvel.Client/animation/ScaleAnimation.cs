using System.Numerics;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Scales its object; follows the curve's overshoot.</summary>
[ScriptVisible]
public class ScaleAnimation : TTweenAnimation
{
    public Vector3 from = new(0.5f, 0.5f, 0.5f);
    public Vector3 to = Vector3.One;
    /// <summary>Called after each applied value with the current frame and the eased value.</summary>
    public Action<int, float>? callback;

    public override void TweenPlayIntervarl(float value)
    {
        tv3 = from + value * (to - from);
        transform.localScale = tv3;
        callback?.Invoke(currentFrame, value);
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        callback = null;
    }
}
