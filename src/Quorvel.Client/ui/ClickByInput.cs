using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// Reports a tap on the world (not on the UI) as a click: one finger that goes down and comes up within
/// <see cref="dragThreshold"/> pixels, neither end over an object of the layer "UI".
/// </summary>
[ScriptVisible]
public class ClickByInput : Behaviour
{
    const float ThresholdWithoutEventSystem = 10f;
    static int _uiLayer = -1;

    public Action? onClick;
    /// <summary>Pixels a tap may move; 0 takes the event system's drag threshold.</summary>
    public float dragThreshold;

    bool isDown;
    Vector2 curPos;
    Vector2 lastPos;
    readonly List<RaycastResult> _hits = new();

    protected override void Awake()
    {
        if (_uiLayer < 0)
            _uiLayer = LayerMask.NameToLayer("UI");
        if (dragThreshold == 0f)
            dragThreshold = EventSystem.current is { } events ? events.pixelDragThreshold : ThresholdWithoutEventSystem;
    }

    protected override void Update()
    {
        int count = Input.touchCount;
        if (isDown)
        {
            if (count == 1)
                lastPos = Input.GetTouch(0).position;
            else
                Release(lastPos);
        }
        else if (count == 1 && Input.GetTouch(0).phase == TouchPhase.Began)
        {
            Press(Input.GetTouch(0).position);
        }
    }

    void Press(Vector2 position)
    {
        if (OverUi(position))
            return;
        curPos = lastPos = position;
        isDown = true;
    }

    void Release(Vector2 position)
    {
        isDown = false;
        if (OverUi(position))
            return;
        if (Vector2.Distance(position, curPos) <= dragThreshold)
            WidgetCallbacks.Invoke(onClick, this, "onClick");
    }

    bool OverUi(Vector2 position)
    {
        var events = EventSystem.current;
        if (events is null)
            return false;
        _hits.Clear();
        events.RaycastAll(position, _hits);
        foreach (var hit in _hits)
        {
            if (hit.gameObject is { } go && go.layer == _uiLayer)
                return true;
        }
        return false;
    }
}
