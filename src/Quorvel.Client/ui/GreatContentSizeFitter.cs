/*
 * Sizes its own rectangle from the content's layout sizes. The layout system calls the two
 * SetLayout methods, one for each axis, and both hand their mode and limit to Fit, which writes
 * the size. Enabling or disabling the component marks the layout for rebuilding, which leads back
 * to those calls.
 */
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Sizes an element to its content like the toolkit's content-size fitter, but no larger than a maximum.</summary>
[ScriptVisible]
public class GreatContentSizeFitter : Behaviour, ILayoutSelfController
{
    public float maxWidth = 60f;
    public float maxHeight = 40f;
    public ContentSizeFitter.FitMode horizontalFit;
    public ContentSizeFitter.FitMode verticalFit;

    public void SetLayoutHorizontal() => Fit(RectTransform.Axis.Horizontal, horizontalFit, maxWidth);

    public void SetLayoutVertical() => Fit(RectTransform.Axis.Vertical, verticalFit, maxHeight);

    void Fit(RectTransform.Axis axis, ContentSizeFitter.FitMode mode, float max)
    {
        if (mode == ContentSizeFitter.FitMode.Unconstrained || transform is not RectTransform rect)
            return;
        // The limit applies to the preferred size: a preferred width of 80 with maxWidth 60 gives
        // 60. MinSize uses the minimum as it is.
        float size = mode == ContentSizeFitter.FitMode.MinSize
            ? LayoutUtility.GetMinSize(rect, (int)axis)
            : MathF.Min(max, LayoutUtility.GetPreferredSize(rect, (int)axis));
        rect.SetSizeWithCurrentAnchors(axis, size);
    }

    protected override void OnEnable() => MarkDirty();

    protected override void OnDisable() => MarkDirty();

    void MarkDirty()
    {
        if (transform is RectTransform rect)
            LayoutRebuilder.MarkLayoutForRebuild(rect);
    }
}
