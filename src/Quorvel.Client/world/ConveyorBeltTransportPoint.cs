using System.Numerics;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A belt point where items sink straight down by <see cref="yOffset"/> and come up again under the next point:
/// t below 0.5 is the sinking, from 0.5 to 1 the rising.
/// </summary>
[ScriptVisible]
public class ConveyorBeltTransportPoint : ConveyorBeltPoint
{
    public float yOffset;

    public override Vector3 GetForwardPos(Vector3 pos, float deltaDis, ref ConveyorBeltPoint? curPoint, ref float t)
    {
        var next = nextPoint;
        // Without a depth there is nothing to sink into: the stretch is travelled straight.
        if (next is null || yOffset <= 0f)
            return base.GetForwardPos(pos, deltaDis, ref curPoint, ref t);
        var n = next.transform.position;
        float r = Vector3.Distance(pos, n);
        if (deltaDis > r)
            return PassOn(deltaDis - r, ref curPoint, ref t);
        float y = yOffset;
        if (t < 0.5f)
        {
            var sunk = pos - new Vector3(0f, deltaDis, 0f);
            float e = Vector3.Distance(transform.position, sunk);
            if (e <= y)
                return sunk;
            t = 0.5f;
            deltaDis -= e - y;
        }
        float c = t;
        t = c + deltaDis / y * 0.5f;
        return n - new Vector3(0f, 2f * y * (1f - c) - deltaDis, 0f);
    }
}
