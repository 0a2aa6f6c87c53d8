/*
 * Two flags, set by the pointer handlers, and IsInteractable together determine
 * currentSelectionState; UpdateState compares that with the state last shown and works out the
 * tint. It either writes the tint at once or records a fade, which Update then advances frame by
 * frame. Handlers and the interactable setter ask for a fade, while OnEnable and changes of
 * colours, transition or graphic apply the tint instantly. OnDisable clears both flags and returns
 * the graphic to white, so a subclass that overrides these methods has to call the base version to
 * keep state and tint in step.
 */
using Quorvel.Engine.EventSystems;

namespace Quorvel.Engine.UI;

/// <summary>
/// Base of the controls that take pointer input. It tracks whether a pointer is over it and pressing it, and tints its
/// target graphic by state: normal, highlighted, pressed, or disabled while it (or a canvas group above it) is not
/// interactable. The tint is laid over the graphic's own colour and fades over <see cref="ColorBlock.fadeDuration"/>.
/// </summary>
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1 }

    protected enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Disabled = 3 }

    [Serialized] bool _interactable = true;
    [Serialized] Transition _transition = Transition.ColorTint;
    [Serialized] ColorBlock _colors = ColorBlock.defaultColorBlock;
    [Serialized] Graphic? _targetGraphic;

    bool _pointerInside;
    bool _pointerDown;
    /// <summary>
    /// The state UpdateState last handled, recorded even while there is no graphic to tint. It lets
    /// the check in each Update return early while nothing has changed.
    /// </summary>
    SelectionState _shownState;
    Color _tintFrom = Color.white, _tintTo = Color.white;
    /// <summary>
    /// A _fadeDuration of 0 means that no fade is running; the elapsed time counts only while it is
    /// above 0.
    /// </summary>
    float _fadeElapsed, _fadeDuration;

    public virtual bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value)
                return;
            _interactable = value;
            // Forgets a held press, so a control made interactable again under a button that is
            // still down comes back as highlighted, not pressed.
            if (!value)
                _pointerDown = false;
            // While inactive, only the field changes; OnEnable works out the state afresh.
            if (HasOwner && isActiveAndEnabled)
                UpdateState(instant: false);
        }
    }

    public Transition transition
    {
        get => _transition;
        set { _transition = value; RefreshTint(); }
    }

    public ColorBlock colors
    {
        get => _colors;
        set { _colors = value; RefreshTint(); }
    }

    /// <summary>The graphic tinted by state; the graphic on the same object when none was set.</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value))
                return;
            // Clears the tint on the graphic being let go, which would otherwise keep its last
            // state colour because nothing here writes to it again.
            if (_targetGraphic is not null)
                _targetGraphic.tintColor = Color.white;
            _targetGraphic = value;
            RefreshTint();
        }
    }

    public Image? image
    {
        get => _targetGraphic as Image;
        set => targetGraphic = value;
    }

    public bool IsActive() => isActiveAndEnabled;

    /// <summary>Interactable itself and under canvas groups that allow interaction.</summary>
    public virtual bool IsInteractable() => _interactable && CanvasGroup.AllowsInteraction(transform);

    protected SelectionState currentSelectionState
    {
        get
        {
            // Disabled wins over both pointer flags. Pressed needs both of them: sliding off while
            // holding shows normal, and sliding back on shows pressed again, because leaving does
            // not clear _pointerDown.
            if (!IsInteractable())
                return SelectionState.Disabled;
            if (_pointerDown && _pointerInside)
                return SelectionState.Pressed;
            return _pointerInside ? SelectionState.Highlighted : SelectionState.Normal;
        }
    }

    protected bool IsPressed() => isActiveAndEnabled && _pointerDown && _pointerInside && IsInteractable();

    protected bool IsHighlighted() => isActiveAndEnabled && _pointerInside && IsInteractable();

    protected internal override void Awake()
    {
        _targetGraphic ??= gameObject.GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => UpdateState(instant: true);

    protected internal override void OnDisable()
    {
        _pointerDown = false;
        _pointerInside = false;
        if (_targetGraphic is not null)
            _targetGraphic.tintColor = Color.white;
        _fadeDuration = 0f;
    }

    /// <summary>Follows changes it is not told about (a canvas group above) and advances the tint fade.</summary>
    protected internal override void Update()
    {
        // Runs before the fade step, so a change found here starts its fade in this same frame.
        UpdateState(instant: false);
        if (_fadeDuration <= 0f || _targetGraphic is null)
            return;
        _fadeElapsed += Time.unscaledDeltaTime;
        float t = MathUtil.Clamp01(_fadeElapsed / _fadeDuration);
        // Blends from the fixed start colour, not from the current one, so progress is linear:
        // 0.05 s into a 0.1 s fade, t is 0.5 and the tint is halfway.
        _targetGraphic.tintColor = Color.Lerp(_tintFrom, _tintTo, t);
        if (t >= 1f)
            _fadeDuration = 0f;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsInteractable())
            return;
        _pointerDown = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        // Interactability is not checked here, unlike on the way down: a control disabled by a
        // canvas group in mid-press must still drop its press.
        if (eventData.button != PointerEventData.InputButton.Left)
            return;
        _pointerDown = false;
        UpdateState(instant: false);
    }

    /// <summary>A press selected the control; submit events now reach it.</summary>
    public virtual void OnSelect(BaseEventData eventData) { }

    public virtual void OnDeselect(BaseEventData eventData) { }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        _pointerInside = true;
        UpdateState(instant: false);
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        _pointerInside = false;
        UpdateState(instant: false);
    }

    /// <summary>
    /// The state itself has not changed in these cases, so only an instant update gets past the
    /// early return in UpdateState.
    /// </summary>
    void RefreshTint()
    {
        if (HasOwner && isActiveAndEnabled)
            UpdateState(instant: true);
    }

    void UpdateState(bool instant)
    {
        var state = currentSelectionState;
        if (state == _shownState && !instant)
            return;
        _shownState = state;
        if (_targetGraphic is null)
            return;
        // White leaves the graphic's own colour as it is, which is also the result when the
        // transition is None.
        var target = Color.white;
        if (_transition == Transition.ColorTint)
        {
            var c = state switch
            {
                SelectionState.Highlighted => _colors.highlightedColor,
                SelectionState.Pressed => _colors.pressedColor,
                SelectionState.Disabled => _colors.disabledColor,
                _ => _colors.normalColor,
            };
            target = c * _colors.colorMultiplier;
        }
        if (instant || _colors.fadeDuration <= 0f)
        {
            _targetGraphic.tintColor = target;
            _fadeDuration = 0f;
            return;
        }
        // Starts from the tint now on screen, so a fade interrupted halfway turns towards its new
        // target without a jump.
        _tintFrom = _targetGraphic.tintColor;
        _tintTo = target;
        _fadeElapsed = 0f;
        _fadeDuration = _colors.fadeDuration;
    }
}
