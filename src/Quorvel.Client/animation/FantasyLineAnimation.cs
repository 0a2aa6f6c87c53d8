using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A straight-line tween bent sideways by <see cref="fantasyCurve"/>: perpendicular to the line in the x–y plane,
/// by curve × range × the line's length. With <see cref="IsLineDirection"/> the object turns with the bend.
/// </summary>
[ScriptVisible]
public class FantasyLineAnimation : TTweenAnimation
{
    public AnimationCurve fantasyCurve = new(new Keyframe(0f, 0f), new Keyframe(1f, 0f));
    public float fantasyCurveRange = 1f;
    public Vector3 isLockAxes = new(0f, 0f, 1f);
    public Vector3 from;
    public Vector3 to;
    public bool IsLineDirection;
    [NonSerialized] float _sin;
    [NonSerialized] float _cos;

    public override void TweenLoadFrame()
    {
        base.TweenLoadFrame();
        float angle = MathF.Atan2(to.Y - from.Y, to.X - from.X);
        float d = Vector3.Distance(from, to);
        _sin = MathF.Sin(angle) * d * fantasyCurveRange;
        _cos = MathF.Cos(angle) * d * fantasyCurveRange;
    }

    public override void TweenPlayIntervarl(float value)
    {
        AxisLocks.Apply(isLockAxes, transform.localPosition, ref from, ref to);
        float a = fantasyCurve.Evaluate(value);
        var p = from + value * (to - from);
        transform.localPosition = new Vector3(p.X - _sin * a, p.Y + _cos * a, p.Z);
        if (!IsLineDirection)
            return;
        float dt = Time.deltaTime;
        if (dt <= 0f)
            return;
        float a2 = fantasyCurve.Evaluate(value + dt);
        float angle = MathF.Atan((a2 - a) / dt) * (180f / MathF.PI);
        transform.localEulerAngles = new Vector3(0f, 0f, mClock ? angle : angle - 180f);
    }
}
