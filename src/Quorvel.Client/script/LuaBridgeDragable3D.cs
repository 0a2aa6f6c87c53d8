using System.Numerics;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client;

/// <summary>
/// Drags a world object: pointer down begins (slot 6), every frame while dragging with a touch present reports the
/// first touch's screen position (slot 7), pointer up ends (slot 8).
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeDragable3D : LuaBridgeBase, IPointerDownHandler, IPointerUpHandler
{
    public bool isDraging;

    public void OnPointerDown(PointerEventData eventData)
    {
        isDraging = true;
        CallLuaBindFunc((int)BehaviourFunc.OnBeginDrag, eventData);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        isDraging = false;
        CallLuaBindFunc((int)BehaviourFunc.OnEndDrag, eventData);
    }

    protected override void Update()
    {
        if (isDraging && Input.touchCount > 0)
            CallWithPoint((int)BehaviourFunc.OnDrag, Input.GetTouch(0).position);
    }

    /// <summary>The world point under a screen point at the depth of <paramref name="pos"/> along the main camera's view.</summary>
    public Vector3 ScreenPointToWorldPoint(Vector2 ScreenPoint, Vector3 pos)
    {
        var cam = Camera.main;
        if (cam is null)
            return pos;
        var forward = cam.transform.forward;
        float depth = 0f;
        float lengthSquared = forward.LengthSquared();
        if (lengthSquared >= float.Epsilon)
            depth = MathF.Abs(Vector3.Dot(pos - cam.transform.position, forward)) / MathF.Sqrt(lengthSquared);
        return cam.ViewportToWorldPoint(new Vector3(ScreenPoint.X / Screen.width, ScreenPoint.Y / Screen.height, depth));
    }
}
