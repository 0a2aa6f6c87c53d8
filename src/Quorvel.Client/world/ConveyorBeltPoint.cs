using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A point of a conveyor belt; the stretch from it to <see cref="nextPoint"/> is a straight line. Other kinds of
/// point travel their stretch their own way by overriding <see cref="GetForwardPos"/>.
/// </summary>
[ScriptVisible]
public class ConveyorBeltPoint : Behaviour
{
    /// <summary>Hand-overs allowed in one step: a loop of points at one place would otherwise never use up the
    /// distance. Each is a nested call, so the bound stays far below what a thread's stack holds; a real belt
    /// passes a handful of points in one frame.</summary>
    const int MaxHandOvers = 256;

    // Per thread: worlds stepped on different threads (tests, tools) each count their own hand-overs.
    [ThreadStatic] static int _handOvers;

    public int id;
    public ConveyorBeltPoint? nextPoint;

    /// <summary>
    /// The position <paramref name="deltaDis"/> further along the belt from <paramref name="pos"/>; <paramref name="curPoint"/>
    /// and <paramref name="t"/> follow the item onto later stretches. A point without a next point is the end of the belt.
    /// </summary>
    public virtual Vector3 GetForwardPos(Vector3 pos, float deltaDis, ref ConveyorBeltPoint? curPoint, ref float t)
    {
        var next = nextPoint;
        if (next is null)
            return MoveTowards(pos, transform.position, deltaDis);
        var n = next.transform.position;
        float r = Vector3.Distance(pos, n);
        if (deltaDis > r)
            return PassOn(deltaDis - r, ref curPoint, ref t);
        return MoveTowards(pos, n, deltaDis);
    }

    /// <summary>The item moves on to the next point's stretch with what is left of the step.</summary>
    protected Vector3 PassOn(float rest, ref ConveyorBeltPoint? curPoint, ref float t)
    {
        var next = nextPoint!;
        t = 0f;
        curPoint = next;
        if (++_handOvers > MaxHandOvers)
        {
            Log.Error($"ConveyorBeltPoint id({id}): the belt loops without length; the item stops at point {next.id}");
            return next.transform.position;
        }
        try
        {
            return next.GetForwardPos(next.transform.position, rest, ref curPoint, ref t);
        }
        finally
        {
            _handOvers--;
        }
    }

    protected static Vector3 MoveTowards(Vector3 from, Vector3 to, float maxDistance)
    {
        var d = to - from;
        float len = d.Length();
        return len <= maxDistance || len == 0f ? to : from + d / len * maxDistance;
    }
}
