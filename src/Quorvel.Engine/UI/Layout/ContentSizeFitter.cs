/*
 * Resizes an object's own rectangle to the size LayoutUtility reports for it, with a separate mode
 * for width and height. Setters, enabling and disabling only queue a rebuild through SetDirty; the
 * resizing happens when the layout calls the two SetLayout methods, which share Fit.
 */
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>Sizes its own object, per axis, to the minimum or preferred size of the layout elements on it.</summary>
public sealed class ContentSizeFitter : Behaviour, ILayoutSelfController
{
    public enum FitMode { Unconstrained = 0, MinSize = 1, PreferredSize = 2 }

    [Serialized] FitMode _horizontalFit;
    [Serialized] FitMode _verticalFit;

    public FitMode horizontalFit
    {
        get => _horizontalFit;
        set { _horizontalFit = value; SetDirty(); }
    }

    public FitMode verticalFit
    {
        get => _verticalFit;
        set { _verticalFit = value; SetDirty(); }
    }

    public RectTransform rectTransform => UiObjects.RectOf(this);

    public void SetLayoutHorizontal() => Fit(0, _horizontalFit);

    public void SetLayoutVertical() => Fit(1, _verticalFit);

    void Fit(int axis, FitMode mode)
    {
        // An unconstrained axis is not written at all, so a size set elsewhere stays.
        if (mode == FitMode.Unconstrained)
            return;
        var rect = rectTransform;
        float size = mode == FitMode.MinSize ? LayoutUtility.GetMinSize(rect, axis) : LayoutUtility.GetPreferredSize(rect, axis);
        rect.SetSizeWithCurrentAnchors((RectTransform.Axis)axis, size);
    }

    protected internal override void OnEnable() => SetDirty();

    protected internal override void OnDisable() => SetDirty();

    void SetDirty()
    {
        // Without an owner there is no rectangle to mark, so a setter then only stores its value.
        if (HasOwner)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }
}
