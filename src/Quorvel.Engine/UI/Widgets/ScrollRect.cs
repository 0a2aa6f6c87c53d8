/*
 * Moves a content rectangle behind a viewport in answer to drags, wheel turns, scrollbars and
 * code. The pointer handlers and the normalised setters move the content at once; LateUpdate then
 * springs or glides it, measures the drag speed, and reports any change to the scrollbars and
 * listeners. They share _viewBounds and _contentBounds, both in the viewport's local space.
 * UpdateBounds must refresh these after anything moves or resizes and before CalculateOffset reads
 * them, and pending layouts are rebuilt first where the content's size may be out of date.
 */
using System.Numerics;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Scrolls a content rectangle inside a viewport by dragging and by the mouse wheel. Past the content's edge it either
/// stretches like rubber and springs back (elastic), stops (clamped), or moves freely (unrestricted); after a release
/// the content glides on and slows down (inertia). Positions are in the viewport's units; time is unscaled.
/// <see cref="onValueChanged"/> reports the normalised position (0 to 1 per axis, 1 at the top) whenever it moved.
/// </summary>
public class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    public enum MovementType { Unrestricted = 0, Elastic = 1, Clamped = 2 }

    public sealed class ScrollRectEvent : UIEvent<Vector2>;

    /// <summary>
    /// An axis-aligned box in the viewport's local space, so view and content edges can be compared
    /// directly.
    /// </summary>
    struct Bounds2(Vector2 min, Vector2 max)
    {
        public Vector2 Min = min, Max = max;
        public readonly Vector2 Size => Max - Min;
        public readonly Vector2 Center => (Min + Max) * 0.5f;
    }

    [Serialized] RectTransform? _content;
    [Serialized] bool _horizontal = true;
    [Serialized] bool _vertical = true;
    [Serialized] MovementType _movementType = MovementType.Elastic;
    [Serialized] float _elasticity = 0.1f;
    [Serialized] bool _inertia = true;
    [Serialized] float _decelerationRate = 0.135f;
    [Serialized] float _scrollSensitivity = 1f;
    [Serialized] RectTransform? _viewport;
    [Serialized] Scrollbar? _horizontalScrollbar;
    [Serialized] Scrollbar? _verticalScrollbar;

    /// <summary>
    /// Scratch space for UpdateBounds, kept so that measuring does not allocate an array.
    /// </summary>
    readonly Vector3[] _corners = new Vector3[4];
    Vector2 _velocity;
    bool _dragging;
    /// <summary>
    /// Taken together when a drag begins. OnDrag places the content by the whole pointer travel
    /// since then, so overshoot held back in one event does not build up in the next.
    /// </summary>
    Vector2 _pointerStartLocal;
    Vector2 _contentStartPosition;
    Bounds2 _viewBounds, _contentBounds;
    /// <summary>
    /// The state at the last report in LateUpdate. The position also serves as the starting point
    /// for measuring drag speed.
    /// </summary>
    Bounds2 _prevViewBounds, _prevContentBounds;
    Vector2 _prevPosition;
    /// <summary>
    /// Kept because a listener must be removed with a delegate equal to the one added, and two
    /// separate lambdas with the same body need not be equal.
    /// </summary>
    Action<float>? _onHorizontalBar, _onVerticalBar;

    public ScrollRectEvent onValueChanged { get; set; } = new();

    public RectTransform? content
    {
        get => _content;
        set => _content = value;
    }

    public bool horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType movementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    /// <summary>Seconds, roughly, that an elastic spring-back takes.</summary>
    public float elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    public bool inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The fraction of the speed kept after one second of gliding.</summary>
    public float decelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    /// <summary>Units moved per unit of mouse-wheel turn.</summary>
    public float scrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    /// <summary>The visible area; the scroll view's own rectangle when none is set.</summary>
    public RectTransform? viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public Scrollbar? horizontalScrollbar
    {
        get => _horizontalScrollbar;
        set => ReplaceBar(ref _horizontalScrollbar, value, _onHorizontalBar ??= v => SetNormalizedPosition(v, 0));
    }

    public Scrollbar? verticalScrollbar
    {
        get => _verticalScrollbar;
        set => ReplaceBar(ref _verticalScrollbar, value, _onVerticalBar ??= v => SetNormalizedPosition(v, 1));
    }

    /// <summary>Units per second the content moves while gliding.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public RectTransform viewRect => _viewport ?? UiObjects.RectOf(this);

    public bool IsActive() => isActiveAndEnabled && _content is not null;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        // Sets the axes one after the other; the second call measures the bounds again after the
        // first has moved the content.
        set
        {
            SetNormalizedPosition(value.X, 0);
            SetNormalizedPosition(value.Y, 1);
        }
    }

    /// <summary>0 with the content's left edge at the viewport's left, 1 with its right edge at the viewport's right.</summary>
    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    /// <summary>0 with the content's bottom at the viewport's bottom, 1 with its top at the viewport's top.</summary>
    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    public void StopMovement() => _velocity = Vector2.Zero;

    /// <summary>
    /// Connects bars that were loaded or assigned while the view was not live; ReplaceBar leaves
    /// those unconnected.
    /// </summary>
    protected internal override void OnEnable()
    {
        _horizontalScrollbar?.onValueChanged.AddListener(_onHorizontalBar ??= v => SetNormalizedPosition(v, 0));
        _verticalScrollbar?.onValueChanged.AddListener(_onVerticalBar ??= v => SetNormalizedPosition(v, 1));
    }

    protected internal override void OnDisable()
    {
        if (_onHorizontalBar is not null)
            _horizontalScrollbar?.onValueChanged.RemoveListener(_onHorizontalBar);
        if (_onVerticalBar is not null)
            _verticalScrollbar?.onValueChanged.RemoveListener(_onVerticalBar);
        // Without this, a view disabled in mid-drag would still count as dragged when enabled
        // again, and LateUpdate would neither spring nor glide it.
        _dragging = false;
        _velocity = Vector2.Zero;
    }

    void ReplaceBar(ref Scrollbar? field, Scrollbar? value, Action<float> listener)
    {
        if (ReferenceEquals(field, value))
            return;
        // Listeners are attached just while the view is live, otherwise OnEnable would add a
        // second registration. HasOwner comes first, so isActiveAndEnabled is not read on a
        // component without an owner.
        bool live = HasOwner && isActiveAndEnabled;
        if (live)
            field?.onValueChanged.RemoveListener(listener);
        field = value;
        if (live)
            field?.onValueChanged.AddListener(listener);
    }

    // ---- pointer events ----

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        // A press catches gliding content before any drag starts. Elastic content past its edge
        // still springs back, because LateUpdate also acts on the offset.
        if (eventData.button == PointerEventData.InputButton.Left)
            _velocity = Vector2.Zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive())
            return;
        UpdateBounds();
        _pointerStartLocal = UiObjects.ToLocal(viewRect, eventData.position);
        _contentStartPosition = _content!.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // _dragging is false when OnBeginDrag refused the drag or the view was disabled since, so
        // the start values are not used then.
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive())
            return;
        var local = UiObjects.ToLocal(viewRect, eventData.position);
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocal);
        // The bounds describe the content where it is now, so the target is passed as a difference
        // from the current position. Adding the offset puts the content exactly on the edge, which
        // is the final answer for clamped movement.
        var offset = CalculateOffset(position - _content!.anchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            // Elastic movement gives back part of the overshoot. The offset points back towards
            // the view, so subtracting the damped amount moves the content out past the edge
            // again.
            if (offset.X != 0f)
                position.X -= RubberDelta(offset.X, _viewBounds.Size.X);
            if (offset.Y != 0f)
                position.Y -= RubberDelta(offset.Y, _viewBounds.Size.Y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left)
            _dragging = false;
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive())
            return;
        // Content resized by a queued layout must have its new size before the edges are measured.
        UiState.Current.Layout.RebuildPending();
        UpdateBounds();
        var delta = eventData.scrollDelta;
        // Anchored Y grows upwards, so a positive wheel turn has to lower the content to show what
        // lies above.
        delta.Y = -delta.Y;
        // With one axis enabled, the stronger wheel direction drives it. In a horizontal view a
        // turn of (0, 1) has become (0, -1) here and ends as (-1, 0).
        if (_vertical && !_horizontal)
        {
            if (MathF.Abs(delta.X) > MathF.Abs(delta.Y))
                delta.Y = delta.X;
            delta.X = 0f;
        }
        if (_horizontal && !_vertical)
        {
            if (MathF.Abs(delta.Y) > MathF.Abs(delta.X))
                delta.X = delta.Y;
            delta.Y = 0f;
        }
        var position = _content!.anchoredPosition + delta * _scrollSensitivity;
        // Elastic content may be pushed past the edge here; LateUpdate springs it back.
        if (_movementType == MovementType.Clamped)
            position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    // ---- per frame ----

    protected internal override void LateUpdate()
    {
        if (_content is null)
            return;
        UiState.Current.Layout.RebuildPending();
        UpdateBounds();
        float dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.Zero);
        // Skipped during a drag, so the spring does not pull against the pointer.
        if (!_dragging && (offset != Vector2.Zero || _velocity != Vector2.Zero))
        {
            var position = _content.anchoredPosition;
            position.X = Glide(position.X, offset.X, ref _velocity.X, dt);
            position.Y = Glide(position.Y, offset.Y, ref _velocity.Y, dt);
            if (_movementType == MovementType.Clamped)
                position += CalculateOffset(position - _content.anchoredPosition);
            SetContentAnchoredPosition(position);
        }
        // Blends in the measured speed by dt * 10: a 0.02 s frame takes 20% of it, and 0.1 s or
        // more takes it all. Holding the pointer still before release therefore drains the glide.
        // A zero dt would divide by zero.
        if (_dragging && _inertia && dt > 0f)
        {
            var measured = (_content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, measured, MathF.Min(1f, dt * 10f));
        }
        // A resized viewport or content counts as a change too, since it alters the bar sizes and
        // the normalised position.
        if (!Same(_viewBounds, _prevViewBounds) || !Same(_contentBounds, _prevContentBounds) || _content.anchoredPosition != _prevPosition)
        {
            UpdateScrollbars(offset);
            onValueChanged.Invoke(normalizedPosition);
            // Stored after the listeners have run, so a move made by a listener counts as reported
            // and does not raise the event again on the next tick.
            _prevViewBounds = _viewBounds;
            _prevContentBounds = _contentBounds;
            _prevPosition = _content.anchoredPosition;
        }
    }

    /// <summary>One axis after a release: spring back when past the edge (elastic), otherwise glide and slow down.</summary>
    float Glide(float position, float offset, ref float speed, float dt)
    {
        // Tested before inertia, so the spring works with inertia off. The target, position +
        // offset, is the point where the edges meet.
        if (_movementType == MovementType.Elastic && offset != 0f)
        {
            position = UiMath.SmoothDamp(position, position + offset, ref speed, _elasticity, float.PositiveInfinity, dt);
            if (MathF.Abs(speed) < 1f)
                speed = 0f;
            return position;
        }
        if (!_inertia)
        {
            speed = 0f;
            return position;
        }
        // The power makes the slowdown independent of frame rate: at 0.135, a speed of 1000 falls
        // to 135 after one second, whether in one step or in two halves of about 0.367 each.
        speed *= MathF.Pow(_decelerationRate, dt);
        // Decay alone would only creep towards zero; the cut-off lets LateUpdate stop moving the
        // content.
        if (MathF.Abs(speed) < 1f)
            speed = 0f;
        return position + speed * dt;
    }

    static bool Same(Bounds2 a, Bounds2 b) => a.Min == b.Min && a.Max == b.Max;

    /// <summary>
    /// Damps overshoot so that it approaches the view size but stays below it. For an offset of
    /// -100 in a view of 200: 1 - 1 / 1.275 is about 0.216, times 200 gives about -43, so a 100
    /// unit pull shows as 43.
    /// </summary>
    static float RubberDelta(float overStretching, float viewSize)
        => viewSize <= 0f ? 0f : (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    void SetContentAnchoredPosition(Vector2 position)
    {
        var current = _content!.anchoredPosition;
        // A disabled axis keeps its present position, so callers may compute both axes freely.
        if (!_horizontal)
            position.X = current.X;
        if (!_vertical)
            position.Y = current.Y;
        if (position == current)
            return;
        _content.anchoredPosition = position;
        UpdateBounds();
    }

    // ---- bounds ----

    void UpdateBounds()
    {
        var view = viewRect.rect;
        _viewBounds = new Bounds2(view.min, view.max);
        if (_content is null)
        {
            _contentBounds = default;
            return;
        }
        // Going through world space takes the content's own scale and rotation into account; a
        // rotated content is measured by the box around its corners.
        _content.GetWorldCorners(_corners);
        var toView = viewRect.worldToLocalMatrix;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        for (int i = 0; i < 4; i++)
        {
            var p = Vector3.Transform(_corners[i], toView);
            min = Vector2.Min(min, new Vector2(p.X, p.Y));
            max = Vector2.Max(max, new Vector2(p.X, p.Y));
        }
        // Content smaller than the view behaves as if it filled the view, placed by its pivot.
        var size = max - min;
        var centre = (min + max) * 0.5f;
        var excess = _viewBounds.Size - size;
        var pivot = _content.pivot;
        // Widens the box about the pivot, so short content rests on its pivot's side with no
        // offset. With a view of 0 to 100 and content of 60 to 100 with pivot 1, excess is 60 and
        // the centre moves from 80 to 50, giving 0 to 100.
        if (excess.X > 0f)
        {
            centre.X -= excess.X * (pivot.X - 0.5f);
            size.X = _viewBounds.Size.X;
        }
        if (excess.Y > 0f)
        {
            centre.Y -= excess.Y * (pivot.Y - 0.5f);
            size.Y = _viewBounds.Size.Y;
        }
        _contentBounds = new Bounds2(centre - size * 0.5f, centre + size * 0.5f);
    }

    /// <summary>How far the content, moved by <paramref name="delta"/>, would have to move back to stay within the view.</summary>
    Vector2 CalculateOffset(Vector2 delta)
    {
        // A disabled axis, like unrestricted movement, yields zero and so is not pulled back.
        var offset = Vector2.Zero;
        if (_movementType == MovementType.Unrestricted)
            return offset;
        if (_horizontal)
            offset.X = AxisOffset(_contentBounds.Min.X + delta.X, _contentBounds.Max.X + delta.X, _viewBounds.Min.X, _viewBounds.Max.X);
        if (_vertical)
            offset.Y = AxisOffset(_contentBounds.Min.Y + delta.Y, _contentBounds.Max.Y + delta.Y, _viewBounds.Min.Y, _viewBounds.Max.Y);
        return offset;
    }

    static float AxisOffset(float contentMin, float contentMax, float viewMin, float viewMax)
    {
        // For a view of 0 to 100, content at 10 to 210 gives -10, -120 to 80 gives 20, and -50 to
        // 150 gives 0. UpdateBounds makes the content at least as large as the view, so both tests
        // cannot hold at once. The margin absorbs rounding.
        if (contentMin > viewMin + 0.001f)
            return viewMin - contentMin;
        if (contentMax < viewMax - 0.001f)
            return viewMax - contentMax;
        return 0f;
    }

    float NormalizedPosition(int axis)
    {
        // Measures sizes as they stand, without running queued layouts as the setter does.
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Size.X : _contentBounds.Size.Y;
        float viewSize = axis == 0 ? _viewBounds.Size.X : _viewBounds.Size.Y;
        float contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        float viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        // Content that just fills the view has no scroll range to divide by, so the answer is one
        // of the two ends.
        if (contentSize - viewSize <= 0.001f)
            return viewMin > contentMin + 0.001f ? 1f : 0f;
        // A view of 0 to 100 over content of -50 to 250 gives 50 / 200 = 0.25. The result leaves 0
        // to 1 while the content is past an edge.
        return (viewMin - contentMin) / (contentSize - viewSize);
    }

    /// <summary>
    /// The value is not clamped, and the axis moves even when dragging on it is disabled. Listeners
    /// hear of the move at the next LateUpdate.
    /// </summary>
    void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null)
            return;
        UiState.Current.Layout.RebuildPending();
        UpdateBounds();
        float contentSize = axis == 0 ? _contentBounds.Size.X : _contentBounds.Size.Y;
        float viewSize = axis == 0 ? _viewBounds.Size.X : _viewBounds.Size.Y;
        float contentMin = axis == 0 ? _contentBounds.Min.X : _contentBounds.Min.Y;
        float viewMin = axis == 0 ? _viewBounds.Min.X : _viewBounds.Min.Y;
        // With a view of 0 to 100 and content of -50 to 250, a value of 1 gives -200, so the
        // content shifts by -150 and its far edge meets the view's.
        float targetMin = viewMin - value * (contentSize - viewSize);
        var local = _content.localPosition;
        float current = axis == 0 ? local.X : local.Y;
        float wanted = current + targetMin - contentMin;
        if (MathF.Abs(current - wanted) > 0.01f)
        {
            _content.localPosition = axis == 0 ? local with { X = wanted } : local with { Y = wanted };
            // Stops the glide on this axis, which would otherwise carry the content away from the
            // place just set.
            if (axis == 0) _velocity.X = 0f;
            else _velocity.Y = 0f;
            UpdateBounds();
        }
    }

    void UpdateScrollbars(Vector2 offset)
    {
        if (_horizontalScrollbar is not null)
        {
            // The handle shows the visible share and shrinks with overshoot: a view of 100 over
            // content of 400 gives 0.25, or 0.2 when 20 past the edge.
            _horizontalScrollbar.size = _contentBounds.Size.X > 0f
                ? MathUtil.Clamp01((_viewBounds.Size.X - MathF.Abs(offset.X)) / _contentBounds.Size.X) : 1f;
            // A notifying set would call back into SetNormalizedPosition, which could move the
            // content and clear its speed in mid-glide.
            _horizontalScrollbar.SetValueWithoutNotify(horizontalNormalizedPosition);
        }
        if (_verticalScrollbar is not null)
        {
            _verticalScrollbar.size = _contentBounds.Size.Y > 0f
                ? MathUtil.Clamp01((_viewBounds.Size.Y - MathF.Abs(offset.Y)) / _contentBounds.Size.Y) : 1f;
            _verticalScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        }
    }
}
