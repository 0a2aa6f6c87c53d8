using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Something riding a conveyor belt: each frame it moves <see cref="Speed"/> × frame time along the belt, its local x axis along the way.</summary>
[ScriptVisible]
public class ConveyorItem : Behaviour
{
    public float Speed = 2f;
    public ConveyorBeltPoint? currentPoint;
    /// <summary>Progress on the current stretch; what it means depends on the kind of point.</summary>
    public float moveStep;
    public bool canMove;

    public void Move(ConveyorBeltPoint? point)
    {
        if (point is null)
            return;
        currentPoint = point;
        canMove = true;
        moveStep = 0f;
    }

    public void StopMoving()
    {
        currentPoint = null;
        canMove = false;
        moveStep = 0f;
    }

    public void ChangeSpeed(float speed) => Speed = speed;

    protected override void Update()
    {
        if (!canMove || currentPoint is null)
            return;
        if (!currentPoint)
        {
            Log.Error($"ConveyorItem {name}: its belt point was destroyed; stopped");
            StopMoving();
            return;
        }
        var t = transform;
        var here = t.position;
        var p = currentPoint.GetForwardPos(here, Time.deltaTime * Speed, ref currentPoint, ref moveStep);
        var way = p - here;
        if (way.LengthSquared() > 1e-12f)
        {
            t.rotation = MathUtil.LookRotation(way, Vector3.UnitY);
            t.Rotate(Vector3.UnitY, -90f, Space.Self);
        }
        t.position = p;
        if (currentPoint is { nextPoint: null } end && p == end.transform.position)
        {
            // The end of a belt: the item rests there instead of stepping into nothing every frame.
            Log.Error($"ConveyorBeltPoint id({end.id}) has no next point; {name} stops at the end of the belt");
            StopMoving();
        }
    }
}
