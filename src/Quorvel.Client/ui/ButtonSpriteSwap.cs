/*
 * Awake records the children's positions and finds the text and the button. Pointer down raises
 * the children by pressYOffset and tints the text, and pointer up on an interactable button
 * reverses both; each calls its action last, after the look has changed. OnEnable returns the
 * children to their recorded positions, so a button hidden while pressed does not reappear with
 * them raised.
 */
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Press feedback by moving the button's children up and recolouring its text.</summary>
[ScriptVisible]
public class ButtonSpriteSwap : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public float pressYOffset;
    public Color pressColor = Color.white;
    public Button? button;
    public Action<PointerEventData?>? onDownAction;
    public Action<PointerEventData?>? onUpAction;

    Text? _text;
    Color normalColor = Color.white;
    bool isPressDown;
    readonly PressedChildren _children = new();

    protected override void Awake()
    {
        _children.Record(transform);
        _text = GetComponentInChildren<Text>(includeInactive: true);
        // A button assigned before Awake is kept, so the one that gates presses may sit on another
        // object.
        button ??= GetComponent<Button>();
    }

    protected override void OnEnable()
    {
        isPressDown = false;
        _children.Restore();
    }

    bool Blocked => button is not null && !button.interactable;

    public void OnPointerDown(PointerEventData? eventData)
    {
        if (Blocked)
            return;
        isPressDown = true;
        _children.Raise(pressYOffset);
        if (_text is not null)
        {
            // Taken at press time, so the release brings back whatever colour the text had just
            // before it.
            normalColor = _text.color;
            _text.color = pressColor;
        }
        WidgetCallbacks.Invoke(onDownAction, eventData, this, "onDownAction");
    }

    public void OnPointerUp(PointerEventData? eventData)
    {
        isPressDown = false;
        if (Blocked)
            return;
        _children.Restore();
        if (_text is not null)
            _text.color = normalColor;
        WidgetCallbacks.Invoke(onUpAction, eventData, this, "onUpAction");
    }
}
