/*
 * Runs one algorithm for rows and columns: isVertical gives the direction of the stack and axis
 * the dimension being worked on. CalcAlongAxis stores the group's minimum, preferred and flexible
 * totals, and SetChildrenAlongAxis reads them back to divide the real size, so it must come second
 * on the same axis. Both get child sizes from GetChildSizes with the same flags, which keeps the
 * shares in step with the totals.
 */
namespace Quorvel.Engine.UI;

/// <summary>
/// Places the children in a row or a column. Along the main axis each child gets its minimum size, then a share of the
/// room up to its preferred size, then a share of what is left by its flexible weight; across it each child fills the
/// room between its minimum and (when flexible) the whole inner size, aligned by <see cref="LayoutGroup.childAlignment"/>.
/// </summary>
public abstract class HorizontalOrVerticalLayoutGroup : LayoutGroup
{
    [Serialized] float _spacing;
    [Serialized] bool _childForceExpandWidth = true;
    [Serialized] bool _childForceExpandHeight = true;
    [Serialized] bool _childControlWidth = true;
    [Serialized] bool _childControlHeight = true;

    public float spacing
    {
        get => _spacing;
        set { _spacing = value; SetDirty(); }
    }

    /// <summary>Children take at least a flexible weight of 1 across the width.</summary>
    public bool childForceExpandWidth
    {
        get => _childForceExpandWidth;
        set { _childForceExpandWidth = value; SetDirty(); }
    }

    public bool childForceExpandHeight
    {
        get => _childForceExpandHeight;
        set { _childForceExpandHeight = value; SetDirty(); }
    }

    /// <summary>The group sets the children's widths; otherwise it only positions them.</summary>
    public bool childControlWidth
    {
        get => _childControlWidth;
        set { _childControlWidth = value; SetDirty(); }
    }

    public bool childControlHeight
    {
        get => _childControlHeight;
        set { _childControlHeight = value; SetDirty(); }
    }

    /// <summary>Sums (main axis) or takes the largest (cross axis) of the children's sizes.</summary>
    protected void CalcAlongAxis(int axis, bool isVertical)
    {
        float padding = axis == 0 ? this.padding.horizontal : this.padding.vertical;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        // The sizes start at the padding, so an empty group still reports its padding.
        float totalMin = padding, totalPreferred = padding, totalFlexible = 0f;
        // True for the width of a column and the height of a row, where children lie side by side
        // with the axis instead of following one another.
        bool across = isVertical ^ (axis == 1);
        var children = rectChildren;
        for (int i = 0; i < children.Count; i++)
        {
            GetChildSizes(children[i], axis, control, expand, out float min, out float preferred, out float flexible);
            if (across)
            {
                // The running total already includes the padding, so it is added to each child
                // before comparing.
                totalMin = MathF.Max(min + padding, totalMin);
                totalPreferred = MathF.Max(preferred + padding, totalPreferred);
                totalFlexible = MathF.Max(flexible, totalFlexible);
            }
            else
            {
                totalMin += min + _spacing;
                totalPreferred += preferred + _spacing;
                totalFlexible += flexible;
            }
        }
        // Each child added a spacing, but n children have n - 1 gaps: sizes 50 and 30 with spacing
        // 10 and no padding total 90.
        if (!across && children.Count > 0)
        {
            totalMin -= _spacing;
            totalPreferred -= _spacing;
        }
        // Keeps preferred at or above minimum, so the range that SetChildrenAlongAxis divides by
        // is not negative.
        totalPreferred = MathF.Max(totalMin, totalPreferred);
        SetLayoutInputForAxis(totalMin, totalPreferred, totalFlexible, axis);
    }

    protected void SetChildrenAlongAxis(int axis, bool isVertical)
    {
        float size = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        bool control = axis == 0 ? _childControlWidth : _childControlHeight;
        bool expand = axis == 0 ? _childForceExpandWidth : _childForceExpandHeight;
        float alignment = GetAlignmentOnAxis(axis);
        var children = rectChildren;
        bool across = isVertical ^ (axis == 1);
        if (across)
        {
            float inner = size - (axis == 0 ? padding.horizontal : padding.vertical);
            for (int i = 0; i < children.Count; i++)
            {
                var child = children[i];
                GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
                // With an inner size of 200, a child of minimum 50 and preferred 80 takes 80; with
                // a flexible weight it takes 200.
                float space = Math.Clamp(inner, min, flexible > 0f ? size : preferred);
                float start = GetStartOffset(axis, space);
                // A child whose size isn't controlled is only shifted within its space: 60 wide in
                // a space of 100, centred, it moves by 20.
                if (control)
                    SetChildAlongAxis(child, axis, start, space);
                else
                    SetChildAlongAxis(child, axis, start + (space - SizeOf(child, axis)) * alignment);
            }
            return;
        }

        float position = axis == 0 ? padding.left : padding.top;
        float flexibleMultiplier = 0f;
        float surplus = size - GetTotalPreferredSize(axis);
        if (surplus > 0f)
        {
            // With no flexible weight the surplus moves the whole block by the alignment; padding
            // is subtracted here because GetStartOffset adds it again. Otherwise the surplus is
            // split by weight: 90 over weights 1 and 2 gives 30 and 60.
            if (GetTotalFlexibleSize(axis) == 0f)
                position = GetStartOffset(axis, GetTotalPreferredSize(axis) - (axis == 0 ? padding.horizontal : padding.vertical));
            else
                flexibleMultiplier = surplus / GetTotalFlexibleSize(axis);
        }
        float minToPreferred = 0f;
        // How far children grow from minimum to preferred: totals of 100 and 200 in a size of 150
        // give 0.5. Equal totals are left out to avoid dividing by zero, and the factor stays 0.
        if (GetTotalMinSize(axis) != GetTotalPreferredSize(axis))
            minToPreferred = MathUtil.Clamp01((size - GetTotalMinSize(axis)) / (GetTotalPreferredSize(axis) - GetTotalMinSize(axis)));
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            GetChildSizes(child, axis, control, expand, out float min, out float preferred, out float flexible);
            // Flexible room is added only when the size exceeds the preferred total, and by then
            // the first term has reached the preferred sizes, unless the two totals are equal.
            float childSize = MathUtil.LerpUnclamped(min, preferred, minToPreferred) + flexible * flexibleMultiplier;
            if (control)
                SetChildAlongAxis(child, axis, position, childSize);
            else
                SetChildAlongAxis(child, axis, position + (childSize - SizeOf(child, axis)) * alignment);
            // Advances by the computed slot, not the child's own size, so that an uncontrolled
            // child doesn't shift the slots after it.
            position += childSize + _spacing;
        }
    }

    static float SizeOf(RectTransform child, int axis) => axis == 0 ? child.rect.width : child.rect.height;

    static void GetChildSizes(RectTransform child, int axis, bool control, bool expand, out float min, out float preferred, out float flexible)
    {
        if (control)
        {
            min = LayoutUtility.GetMinSize(child, axis);
            preferred = LayoutUtility.GetPreferredSize(child, axis);
            flexible = LayoutUtility.GetFlexibleSize(child, axis);
        }
        else
        {
            // The current size serves as both minimum and preferred, so the slot of an
            // uncontrolled child can grow only through the forced weight below.
            min = SizeOf(child, axis);
            preferred = min;
            flexible = 0f;
        }
        // Raises the weight to at least 1 and keeps a larger one: 0 becomes 1, 3 stays 3.
        if (expand)
            flexible = MathF.Max(flexible, 1f);
    }
}
