using System.Numerics;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client;

/// <summary>
/// Forwards pointer down (remembering where), up, and a click that stayed within the drag threshold of the press
/// while the camera was not being dragged.
/// </summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeClick3D : LuaBridgeBase, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    public Vector3 pressPos;

    /// <summary>Whether the world camera is being dragged now; the camera-drag component answers it once it is on the scene.</summary>
    internal static Func<bool> CameraDragging = static () => false;

    public void OnPointerDown(PointerEventData eventData)
    {
        pressPos = new Vector3(eventData.position, 0f);
        CallLuaBindFunc((int)BehaviourFunc.OnPointerDown, eventData);
    }

    public void OnPointerUp(PointerEventData eventData) => CallLuaBindFunc((int)BehaviourFunc.OnPointerUp, eventData);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsClick(eventData, pressPos))
            CallLuaBindFunc((int)BehaviourFunc.OnPointerClick, eventData);
    }

    /// <summary>A click counts when it ends within the UI's drag threshold of the press and no camera drag is on.</summary>
    internal static bool IsClick(PointerEventData eventData, Vector3 pressPos)
    {
        int threshold = EventSystem.current is { } system ? system.pixelDragThreshold : 10;
        var moved = eventData.position - new Vector2(pressPos.X, pressPos.Y);
        return moved.Length() <= threshold && !CameraDragging();
    }
}
