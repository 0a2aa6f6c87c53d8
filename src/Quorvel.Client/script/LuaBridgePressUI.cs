using Quorvel.Engine;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Client;

/// <summary>Forwards pointer down and up on a UI element, and times a long press the scripts start.</summary>
[Quorvel.Lua.ScriptVisible]
public class LuaBridgePressUI : LuaBridgeBase, IPointerDownHandler, IPointerUpHandler
{
    const float LongPressSeconds = 0.5f;

    public bool bStart;
    public float flastTime;

    public void OnPointerDown(PointerEventData eventData) => CallLuaBindFunc((int)BehaviourFunc.OnPointerDown, eventData);

    public void OnPointerUp(PointerEventData eventData) => CallLuaBindFunc((int)BehaviourFunc.OnPointerUp, eventData);

    public void LongPress(bool bpress)
    {
        bStart = bpress;
        flastTime = Time.time;
    }

    protected override void Update()
    {
        if (bStart && Time.time - flastTime > LongPressSeconds)
            bStart = false;
    }
}
