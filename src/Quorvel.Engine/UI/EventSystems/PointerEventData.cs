using System.Numerics;

namespace Quorvel.Engine.EventSystems;

/// <summary>
/// The state of one pointer (a finger, or the mouse for hovering) as events see it: where it is and was pressed,
/// what it entered, pressed and drags, and whether the press can still count as a click.
/// </summary>
public class PointerEventData(EventSystem? eventSystem) : BaseEventData(eventSystem)
{
    public enum InputButton { Left = 0, Right = 1, Middle = 2 }

    /// <summary>The finger id of a touch; -1 for the mouse pointer that only hovers and scrolls.</summary>
    public int pointerId { get; set; }

    /// <summary>Screen pixels, origin at the bottom left.</summary>
    public Vector2 position { get; set; }

    /// <summary>Movement since the last frame.</summary>
    public Vector2 delta { get; set; }

    public Vector2 pressPosition { get; set; }

    /// <summary>Unscaled time of the last press.</summary>
    public float clickTime { get; set; }

    /// <summary>Presses in quick succession on the same object (1 for a single press).</summary>
    public int clickCount { get; set; }

    public Vector2 scrollDelta { get; set; }

    /// <summary>When false a drag starts with the first movement instead of after the drag threshold.</summary>
    public bool useDragThreshold { get; set; } = true;

    public bool dragging { get; set; }

    public InputButton button { get; set; }

    /// <summary>False once the press moved beyond the drag threshold or went to a drag: the release is then no click.</summary>
    public bool eligibleForClick { get; set; }

    public GameObject? pointerEnter { get; set; }

    /// <summary>The object that took the press (a press handler, or else a click handler, up from what was hit).</summary>
    public GameObject? pointerPress { get; set; }

    public GameObject? lastPress { get; set; }

    /// <summary>What the press hit, whether or not it handles presses.</summary>
    public GameObject? rawPointerPress { get; set; }

    public GameObject? pointerDrag { get; set; }

    public RaycastResult pointerCurrentRaycast { get; set; }

    public RaycastResult pointerPressRaycast { get; set; }

    /// <summary>The objects the pointer is over and has sent enter events to.</summary>
    public List<GameObject> hovered { get; } = new();

    public bool IsPointerMoving() => delta.LengthSquared() > 0f;

    public bool IsScrolling() => scrollDelta.LengthSquared() > 0f;

    public override string ToString()
        => $"pointer {pointerId} at {position} (press {pressPosition}, drag {dragging}, enter {pointerEnter?.name}, press {pointerPress?.name})";
}
