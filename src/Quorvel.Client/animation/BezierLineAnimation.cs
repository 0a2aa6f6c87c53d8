/*
 * Places the object at the curve point for each tween value and, if asked, turns it along the step
 * just made.
 */
using System.Numerics;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Moves its object along a quadratic Bézier curve; with <see cref="angleFollow"/> its up direction follows the movement.</summary>
[ScriptVisible]
public class BezierLineAnimation : TTweenAnimation
{
    public Vector3 from;
    public Vector3 cross;
    public Vector3 to;
    public bool angleFollow;

    /// <summary>
    /// The weights add up to 1: at t = 0.5 they are 0.25, 0.5 and 0.25. The curve starts at p0 and
    /// ends at p2, while p1 only pulls it.
    /// </summary>
    public static Vector3 GetPointAtTime(Vector3 p0, Vector3 p1, Vector3 p2, float t)
    {
        float u = 1f - t;
        return u * u * p0 + 2f * t * u * p1 + t * t * p2;
    }

    public override void TweenPlayIntervarl(float value)
    {
        var old = transform.localPosition;
        var now = GetPointAtTime(from, cross, to, value);
        transform.localPosition = now;
        if (!angleFollow)
            return;
        var moved = now - old;
        // A step too short to give a direction resets the rotation to identity; normalizing a zero
        // vector would give NaN.
        transform.localRotation = moved.Length() > 0.00001f
            ? PathRotation.UpAlong(Vector3.Normalize(moved))
            : Quaternion.Identity;
    }
}
