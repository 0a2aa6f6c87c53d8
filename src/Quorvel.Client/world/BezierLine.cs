using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A quadratic Bézier curve through three scene objects.</summary>
[ScriptVisible]
public class BezierLine : Behaviour
{
    public GameObject? p0;
    public GameObject? p1;
    public GameObject? p2;
    /// <summary>Segments for drawing the curve in the scene tools.</summary>
    public int fragment = 20;

    public virtual Vector3 GetPointAtTime(float time)
    {
        float u = 1f - time;
        return u * u * At(p0) + 2f * time * u * At(p1) + time * time * At(p2);
    }

    Vector3 At(GameObject? p) => p ? p!.transform.position : transform.position;
}
