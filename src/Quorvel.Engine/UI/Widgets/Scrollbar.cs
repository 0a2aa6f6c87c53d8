using System.Numerics;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// A bar whose handle shows a position (<see cref="value"/>, 0 to 1) and a visible fraction (<see cref="size"/>).
/// Dragging the handle moves the value; a press beside the handle moves it one handle length towards the press.
/// A scroll view drives the bars linked to it and follows them.
/// </summary>
public class Scrollbar : Selectable, IBeginDragHandler, IDragHandler, IInitializePotentialDragHandler
{
    public enum Direction { LeftToRight = 0, RightToLeft = 1, BottomToTop = 2, TopToBottom = 3 }

    public sealed class ScrollEvent : UIEvent<float>;

    [Serialized] RectTransform? _handleRect;
    [Serialized] Direction _direction;
    [Serialized] float _value;
    [Serialized] float _size = 0.2f;
    [Serialized] int _numberOfSteps;

    Vector2 _dragOffset;
    bool _draggingHandle;

    public ScrollEvent onValueChanged { get; set; } = new();

    /// <summary>The handle, anchored inside its parent (the sliding area) by the bar.</summary>
    public RectTransform? handleRect
    {
        get => _handleRect;
        set { _handleRect = value; UpdateVisuals(); }
    }

    public Direction direction
    {
        get => _direction;
        set { _direction = value; UpdateVisuals(); }
    }

    public float value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float size
    {
        get => _size;
        set
        {
            _size = MathUtil.Clamp01(value);
            UpdateVisuals();
        }
    }

    /// <summary>Above 1, the value snaps to that many evenly spaced stops.</summary>
    public int numberOfSteps
    {
        get => _numberOfSteps;
        set { _numberOfSteps = Math.Max(0, value); Set(_value, notify: true); }
    }

    int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    bool Reversed => _direction is Direction.RightToLeft or Direction.TopToBottom;

    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    void Set(float input, bool notify)
    {
        float v = MathUtil.Clamp01(input);
        if (_numberOfSteps > 1)
            v = MathF.Round(v * (_numberOfSteps - 1)) / (_numberOfSteps - 1);
        if (v == _value)
            return;
        _value = v;
        UpdateVisuals();
        if (notify)
            onValueChanged.Invoke(v);
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    void UpdateVisuals()
    {
        if (_handleRect is null)
            return;
        var min = Vector2.Zero;
        var max = Vector2.One;
        float movement = MathUtil.Clamp01(_value) * (1f - _size);
        float low = Reversed ? 1f - movement - _size : movement;
        if (Axis == 0)
        {
            min.X = low;
            max.X = low + _size;
        }
        else
        {
            min.Y = low;
            max.Y = low + _size;
        }
        _handleRect.anchorMin = min;
        _handleRect.anchorMax = max;
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        _draggingHandle = false;
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable() || _handleRect is null)
            return;
        var local = UiObjects.ToLocal(_handleRect, eventData.position);
        var r = _handleRect.rect;
        float along = Axis == 0 ? local.X : local.Y;
        float lowEdge = Axis == 0 ? r.xMin : r.yMin;
        float highEdge = Axis == 0 ? r.xMax : r.yMax;
        if (along >= lowEdge && along <= highEdge)
            return;
        // A press beside the handle pages towards it: one handle length per press.
        float step = along < lowEdge ? -_size : _size;
        value = Reversed ? _value - step : _value + step;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        _draggingHandle = false;
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable() || _handleRect is null)
            return;
        // Where the finger went down, not where it is once past the drag threshold: the handle stays under the finger.
        var local = UiObjects.ToLocal(_handleRect, eventData.pressPosition);
        var r = _handleRect.rect;
        _dragOffset = r.Contains(local) ? local - r.center : Vector2.Zero;
        _draggingHandle = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_draggingHandle || !IsInteractable() || _handleRect?.parent is not RectTransform area)
            return;
        var local = UiObjects.ToLocal(area, eventData.position) - _dragOffset;
        var areaRect = area.rect;
        int axis = Axis;
        float areaSize = axis == 0 ? areaRect.width : areaRect.height;
        float handleSize = axis == 0 ? _handleRect.rect.width : _handleRect.rect.height;
        float travel = areaSize - handleSize;
        if (travel <= 0f)
            return;
        float fromLow = (axis == 0 ? local.X - areaRect.xMin : local.Y - areaRect.yMin) - handleSize / 2f;
        float v = fromLow / travel;
        value = Reversed ? 1f - v : v;
    }
}
