using System.Numerics;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Turns its object between two sets of Euler angles (degrees).</summary>
[ScriptVisible]
public class RotateAnimation : TTweenAnimation
{
    public Vector3 from = Vector3.Zero;
    public Vector3 to = new(180f, 180f, 180f);

    public override void TweenPlayIntervarl(float value)
    {
        tv3 = from + value * (to - from);
        transform.localEulerAngles = tv3;
    }
}
