/*
 * Awake captures the resting scale, child positions and text colour; scale effects are computed
 * from that stored scale, so repeated presses do not accumulate. Pointer down applies the effect
 * chosen by aniType and then calls onDownAction; pointer up ends it and calls onUpAction. While
 * the button is not interactable neither callback runs. Scale tweens carry the transform as their
 * target, which is how OnPointerUp and OnDisable find and kill them, and OnEnable then puts a
 * button disabled in mid-tween back at rest.
 */
using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.EventSystems;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Press feedback for a button: a quick shrink and bounce, or the children pressed down with a text colour change.</summary>
[ScriptVisible]
public class ButtonAnimation : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public enum AnimationType { None = 0, Scale = 1, SpriteSwap = 2 }

    const float ShrinkSeconds = 0.083f;
    const float BounceSeconds = 0.1f;

    public AnimationType aniType = AnimationType.Scale;
    public Action<PointerEventData?>? onDownAction;
    public Action<PointerEventData?>? onUpAction;
    public float lessenScale = 0.9f;
    public float largenScale = 1.1f;
    /// <summary>How far the children move up while pressed (<see cref="AnimationType.SpriteSwap"/>).</summary>
    public float pressYOffset;
    public Color pressColor = Color.white;
    public bool usePressColor;

    Button? _button;
    Vector3 originalScale = Vector3.One;
    Text? _text;
    Color normalColor = Color.white;
    readonly PressedChildren childPosMap = new();

    protected override void Awake()
    {
        originalScale = transform.localScale;
        childPosMap.Record(transform);
        _button = GetComponent<Button>();
        _text = GetComponentInChildren<Text>(includeInactive: true);
        if (_text is not null)
            normalColor = _text.color;
    }

    protected override void OnEnable() => Restore();

    protected override void OnDisable() => Tween.KillTweensOf(transform);

    bool Blocked => _button is not null && !_button.interactable;

    public void OnPointerDown(PointerEventData? eventData)
    {
        if (Blocked)
            return;
        if (aniType == AnimationType.SpriteSwap)
        {
            childPosMap.Raise(pressYOffset);
            if (_text is not null)
            {
                // Read again at each press, so a colour given to the text since Awake is the one
                // that comes back on release.
                normalColor = _text.color;
                if (usePressColor)
                    _text.color = pressColor;
            }
        }
        else if (aniType == AnimationType.Scale)
        {
            transform.TweenScale(originalScale * lessenScale, ShrinkSeconds).IgnoringTimeScale().SetTarget(transform);
        }
        WidgetCallbacks.Invoke(onDownAction, eventData, this, "onDownAction");
    }

    /// <summary>The release handler; called with none it only resets the feedback.</summary>
    public void OnPointerUp(PointerEventData? eventData)
    {
        // Ends a shrink still running, which would otherwise compete with the bounce for the same
        // scale.
        Tween.KillTweensOf(transform);
        if (Blocked)
        {
            // The button may have been disabled between press and release; the look is reset at
            // once, without a bounce or onUpAction.
            Restore();
            return;
        }
        if (aniType == AnimationType.SpriteSwap)
        {
            childPosMap.Restore();
            if (usePressColor && _text is not null)
                _text.color = normalColor;
        }
        else if (aniType == AnimationType.Scale)
        {
            var back = originalScale;
            var t = transform;
            // With the defaults and a resting scale of 1, the press shrinks to 0.9 and the release
            // grows to 1.1, then returns to 1. The second step starts only on completion, when the
            // object may already be destroyed, hence the IsAlive check.
            transform.TweenScale(originalScale * largenScale, BounceSeconds).IgnoringTimeScale().SetTarget(transform)
                .OnCompleted(() =>
                {
                    if (EngineObject.IsAlive(t))
                        t.TweenScale(back, BounceSeconds).SetTarget(t);
                });
        }
        WidgetCallbacks.Invoke(onUpAction, eventData, this, "onUpAction");
    }

    void Restore()
    {
        transform.localScale = originalScale;
        childPosMap.Restore();
        if (usePressColor && _text is not null)
            _text.color = normalColor;
    }
}
