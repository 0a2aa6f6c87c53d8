/*
 * Shows a fraction on the child "bar", either through the image's fill amount or through the bar's
 * width. Awake finds the child and measures its full size, and Start prepares the image for
 * filling. SetAmount and AnimateTo share one path, which stops the running tween, stores the
 * amount and then writes it at once or starts a new tween. The padding takes part in the measured
 * width and, when changed, marks the layout for rebuilding.
 */
using System.Collections;
using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>
/// A bar that fills by its child "bar": by the image's fill amount, or by the bar element's width, set at once or
/// animated.
/// </summary>
[ScriptVisible]
public class GreatProgressBar : Behaviour
{
    public enum ProgressType { Rect = 0, Amount = 1 }

    public ProgressType progressType = ProgressType.Amount;
    [Serialized] RectOffset _padding = new();

    float amount = 1f;
    Image? _bar;
    RectTransform? _barRect;
    Vector2 barSize;
    Tween? _tween;

    /// <summary>Insets of the bar; a different value marks the layout for rebuilding.</summary>
    public RectOffset padding
    {
        get => _padding;
        set
        {
            value ??= new RectOffset();
            // Compared by value, so an equal copy costs no rebuild. The getter hands out the
            // stored object itself; after editing that object in place, passing it back compares
            // equal and marks nothing, so assign a new object to get a mark.
            if (value.left == _padding.left && value.right == _padding.right && value.top == _padding.top && value.bottom == _padding.bottom)
                return;
            _padding = value;
            MarkLayout();
        }
    }

    /// <summary>The last amount asked for.</summary>
    public float Amount => amount;

    protected override void Awake()
    {
        _barRect = transform.Find("bar") as RectTransform;
        _bar = _barRect?.GetComponent<Image>();
        if (_barRect is null)
            GLog.LogError($"GreatProgressBar {name}: no child \"bar\"; the bar shows nothing");
        float ownWidth = transform is RectTransform own ? own.sizeDelta.X : 0f;
        // The width at amount 1, which the Rect type multiplies by the amount: an own width of 200
        // with insets of 10 on both sides gives 180, and amount 0.5 then makes the bar 90 wide.
        // The height stays that of the bar element.
        barSize = new Vector2(ownWidth - _padding.left - _padding.right, _barRect?.sizeDelta.Y ?? 0f);
    }

    protected override void Start()
    {
        if (progressType == ProgressType.Amount && _bar is not null)
            _bar.type = Image.Type.Filled;
    }

    public void SetAmount(float amount) => AnimateTo(amount, 0f, null);

    public void AnimateTo(float amount, float duration, Action? onComplete)
    {
        // The old tween goes first, otherwise two tweens would write the same property. The amount
        // is stored before any animation, so Amount gives the final value while the bar is still
        // moving.
        KillTween();
        this.amount = amount;
        if (duration <= 0f)
        {
            // An immediate change returns here without calling onComplete, which is tied to the
            // end of a tween.
            Apply(amount);
            return;
        }
        if (progressType == ProgressType.Amount)
        {
            if (_bar is null)
                return;
            _tween = Tween.Property(_bar, b => b.fillAmount, (b, v) => b.fillAmount = v, amount, duration);
        }
        else
        {
            if (_barRect is null)
                return;
            _tween = Tween.Property(_barRect, r => r.sizeDelta, (r, v) => r.sizeDelta = v, new Vector2(barSize.X * amount, barSize.Y), duration);
        }
        _tween.WithEasing(Easing.Linear).SetTarget(this).OnCompleted(() => WidgetCallbacks.Invoke(onComplete, this, "onComplete"));
    }

    void Apply(float value)
    {
        if (progressType == ProgressType.Amount)
        {
            if (_bar is not null)
                _bar.fillAmount = value;
        }
        else if (_barRect is not null)
            _barRect.sizeDelta = new Vector2(barSize.X * value, barSize.Y);
    }

    protected override void OnDisable() => KillTween();

    void KillTween()
    {
        _tween?.Kill();
        _tween = null;
    }

    void MarkLayout()
    {
        // While the bar is inactive no mark is made and no coroutine is started; the new padding
        // is stored all the same.
        if (!isActiveAndEnabled || transform is not RectTransform rect)
            return;
        // A mark made while the toolkit is rebuilding layouts would be dropped; make it once that pass is over.
        if (LayoutRebuilder.isRebuildingLayout)
            StartCoroutine(MarkNextFrame(rect));
        else
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }

    static IEnumerator MarkNextFrame(RectTransform rect)
    {
        yield return null;
        LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
