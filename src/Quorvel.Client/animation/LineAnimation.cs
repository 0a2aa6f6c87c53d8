using System.Numerics;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Moves its object along a straight line; a lock of exactly 1 on an axis keeps the object where it is on that axis.</summary>
[ScriptVisible]
public class LineAnimation : TTweenAnimation
{
    public Vector3 isLockAxes = new(0f, 0f, 1f);
    public Vector3 from;
    public Vector3 to;

    public override void TweenPlayIntervarl(float value)
    {
        if (AxisLocks.Any(isLockAxes))
            AxisLocks.Apply(isLockAxes, CurrentPosition(), ref from, ref to);
        SetPosition(from + value * (to - from));
    }

    protected virtual Vector3 CurrentPosition() => transform.localPosition;

    protected virtual void SetPosition(Vector3 position) => transform.localPosition = position;
}
