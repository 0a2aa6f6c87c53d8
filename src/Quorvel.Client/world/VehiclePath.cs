using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A curved road from <see cref="born"/> through the control points to this object; vehicles go along it either way.</summary>
[ScriptVisible]
public class VehiclePath : Behaviour
{
    public int id;
    public GameObject? born;
    public GameObject?[] ctrlPoints = [];
    /// <summary>Segments for drawing the path in the scene tools.</summary>
    public int fragment = 20;
    /// <summary>The length the whole path counts as, stored with the scene.</summary>
    public float length;

    bool _warned;

    public Vector3 GetPointAtTime(float t) => EvenWeightCurve.PointAt(BornPosition, ctrlPoints, transform.position, t);

    /// <summary>From <see cref="born"/> towards this object; t reaches 1 at the end.</summary>
    public Vector3 GetForwardPos(float deltaDis, ref float t) =>
        Advance(deltaDis, ref t) ? transform.position : GetPointAtTime(t);

    /// <summary>From this object back to <see cref="born"/>, by the same progress rule.</summary>
    public Vector3 GetBackPos(float deltaDis, ref float t) =>
        Advance(deltaDis, ref t) ? BornPosition : GetPointAtTime(1f - t);

    /// <summary>True when the step reaches the end (t = 1).</summary>
    bool Advance(float deltaDis, ref float t)
    {
        if (deltaDis > length * (1f - t) || length <= 0f)
        {
            // A path stored without a length cannot be travelled by distance: it is over in one step.
            if (length <= 0f)
                WarnOnce("VehiclePath {0}: length is {1}; the vehicle jumps to the end");
            t = 1f;
            return true;
        }
        t += deltaDis / length;
        return false;
    }

    Vector3 BornPosition
    {
        get
        {
            if (born)
                return born!.transform.position;
            WarnOnce("VehiclePath {0}: no born point; the path starts at its end");
            return transform.position;
        }
    }

    void WarnOnce(string format)
    {
        if (_warned)
            return;
        _warned = true;
        Log.Error(format, id, length);
    }
}
