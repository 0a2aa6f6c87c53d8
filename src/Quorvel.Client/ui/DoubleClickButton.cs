using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Tells single clicks from double clicks by timing, in real time since start-up.</summary>
[ScriptVisible]
public class DoubleClickButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action<PointerEventData?>? onClick;
    public Action<PointerEventData?>? onDoubleClick;
    public Action<PointerEventData?>? onDown;
    public Action<PointerEventData?>? onUp;
    /// <summary>A single click is reported once this long has passed since its press without a second one.</summary>
    public float clickInterval = 0.5f;
    /// <summary>A second release sooner than this after the first press is a double click.</summary>
    public float doubleClickInterval = 0.3f;

    float lastDownTime;
    bool lastUp;
    PointerEventData? _event;

    public void OnPointerDown(PointerEventData? eventData)
    {
        if (lastDownTime != 0f)
            return;
        _event = eventData;
        lastDownTime = Now;
        WidgetCallbacks.Invoke(onDown, eventData, this, "onDown");
    }

    public void OnPointerUp(PointerEventData? eventData)
    {
        if (lastUp || lastDownTime == 0f)
        {
            if (Now - lastDownTime < doubleClickInterval)
                WidgetCallbacks.Invoke(onDoubleClick, eventData, this, "onDoubleClick");
            Reset();
            return;
        }
        WidgetCallbacks.Invoke(onUp, eventData, this, "onUp");
        _event = eventData;
        lastUp = true;
    }

    protected override void Update()
    {
        if (!lastUp)
            return;
        float d = Now - lastDownTime;
        if (d >= doubleClickInterval && d < clickInterval)
        {
            var e = _event;
            Reset();
            WidgetCallbacks.Invoke(onClick, e, this, "onClick");
        }
        else if (d >= clickInterval)
        {
            Reset();
        }
    }

    void Reset()
    {
        lastUp = false;
        lastDownTime = 0f;
    }

    // Never exactly 0 on a press: 0 marks the idle state.
    static float Now => MathF.Max(Time.realtimeSinceStartup, float.Epsilon);
}
