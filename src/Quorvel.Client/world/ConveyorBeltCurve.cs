using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A belt point whose stretch is a curve through its control points; the whole curve counts as <see cref="length"/>.</summary>
[ScriptVisible]
public class ConveyorBeltCurve : ConveyorBeltPoint
{
    public GameObject?[] ctrlPoints = [];
    public float length;
    /// <summary>Segments for drawing the curve in the scene tools.</summary>
    public int fragment = 20;

    /// <summary>The parameter advances in proportion to distance, so the speed along the curve follows its control points.</summary>
    public override Vector3 GetForwardPos(Vector3 pos, float deltaDis, ref ConveyorBeltPoint? curPoint, ref float t)
    {
        if (nextPoint is null)
            return base.GetForwardPos(pos, deltaDis, ref curPoint, ref t);
        float rest = length * (1f - t);
        // A curve without length has nothing to travel: every step passes straight on.
        if (deltaDis > rest || length <= 0f)
            return PassOn(MathF.Max(deltaDis - rest, 0f), ref curPoint, ref t);
        t += deltaDis / length;
        return GetPointAtTime(t);
    }

    public Vector3 GetPointAtTime(float t)
    {
        var end = nextPoint is null ? transform.position : nextPoint.transform.position;
        return EvenWeightCurve.PointAt(transform.position, ctrlPoints, end, t);
    }
}
