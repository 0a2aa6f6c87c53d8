using Quorvel.Engine.EventSystems;

namespace Quorvel.Client;

/// <summary>Forwards a UI element's drag: begin, move and end, each with the pointer event.</summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgeDragableUI : LuaBridgeBase, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public void OnBeginDrag(PointerEventData eventData) => CallLuaBindFunc((int)BehaviourFunc.OnBeginDrag, eventData);

    public void OnDrag(PointerEventData eventData) => CallLuaBindFunc((int)BehaviourFunc.OnDrag, eventData);

    public void OnEndDrag(PointerEventData eventData) => CallLuaBindFunc((int)BehaviourFunc.OnEndDrag, eventData);
}
