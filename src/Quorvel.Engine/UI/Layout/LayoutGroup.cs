using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Base of the components that place the active children of their object. A group is itself a layout element whose
/// sizes sum up its children, so groups nest and a content-size fitter can size an object to its group.
/// </summary>
public abstract class LayoutGroup : Behaviour, ILayoutElement, ILayoutGroup
{
    [Serialized] RectOffset _padding = new();
    [Serialized] TextAnchor _childAlignment = TextAnchor.UpperLeft;

    readonly List<RectTransform> _rectChildren = new();
    Vector2 _totalMin, _totalPreferred, _totalFlexible;
    int _childSignature;

    public RectOffset padding
    {
        get => _padding;
        set { _padding = value ?? new RectOffset(); SetDirty(); }
    }

    public TextAnchor childAlignment
    {
        get => _childAlignment;
        set { _childAlignment = value; SetDirty(); }
    }

    public RectTransform rectTransform => UiObjects.RectOf(this);

    /// <summary>The children taking part, gathered at the start of each horizontal pass.</summary>
    protected List<RectTransform> rectChildren => _rectChildren;

    public virtual void CalculateLayoutInputHorizontal()
    {
        _rectChildren.Clear();
        var children = rectTransform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child || !child.gameObject.activeInHierarchy)
                continue;
            if (UiObjects.Find<ILayoutIgnorer>(child.gameObject) is { ignoreLayout: true })
                continue;
            _rectChildren.Add(child);
        }
    }

    public abstract void CalculateLayoutInputVertical();
    public abstract void SetLayoutHorizontal();
    public abstract void SetLayoutVertical();

    public virtual float minWidth => _totalMin.X;
    public virtual float preferredWidth => _totalPreferred.X;
    public virtual float flexibleWidth => _totalFlexible.X;
    public virtual float minHeight => _totalMin.Y;
    public virtual float preferredHeight => _totalPreferred.Y;
    public virtual float flexibleHeight => _totalFlexible.Y;
    public virtual int layoutPriority => 0;

    protected float GetTotalMinSize(int axis) => axis == 0 ? _totalMin.X : _totalMin.Y;
    protected float GetTotalPreferredSize(int axis) => axis == 0 ? _totalPreferred.X : _totalPreferred.Y;
    protected float GetTotalFlexibleSize(int axis) => axis == 0 ? _totalFlexible.X : _totalFlexible.Y;

    protected void SetLayoutInputForAxis(float totalMin, float totalPreferred, float totalFlexible, int axis)
    {
        if (axis == 0)
        {
            _totalMin.X = totalMin;
            _totalPreferred.X = totalPreferred;
            _totalFlexible.X = totalFlexible;
        }
        else
        {
            _totalMin.Y = totalMin;
            _totalPreferred.Y = totalPreferred;
            _totalFlexible.Y = totalFlexible;
        }
    }

    /// <summary>0 for left or top, 0.5 for centre, 1 for right or bottom.</summary>
    protected float GetAlignmentOnAxis(int axis)
        => axis == 0 ? ((int)_childAlignment % 3) * 0.5f : ((int)_childAlignment / 3) * 0.5f;

    /// <summary>Where content of the given size starts (from the left or top edge), honouring padding and alignment.</summary>
    protected float GetStartOffset(int axis, float requiredSpaceWithoutPadding)
    {
        float required = requiredSpaceWithoutPadding + (axis == 0 ? _padding.horizontal : _padding.vertical);
        float available = axis == 0 ? rectTransform.rect.width : rectTransform.rect.height;
        float surplus = available - required;
        return (axis == 0 ? _padding.left : _padding.top) + surplus * GetAlignmentOnAxis(axis);
    }

    /// <summary>Puts a child <paramref name="position"/> from the left (axis 0) or top (axis 1) edge, keeping its size.</summary>
    protected static void SetChildAlongAxis(RectTransform child, int axis, float position)
        => SetChildAlongAxis(child, axis, position, axis == 0 ? child.sizeDelta.X : child.sizeDelta.Y);

    protected static void SetChildAlongAxis(RectTransform child, int axis, float position, float size)
        => child.SetInsetAndSizeFromParentEdge(axis == 0 ? RectTransform.Edge.Left : RectTransform.Edge.Top, position, size);

    protected void SetDirty()
    {
        if (HasOwner)
            LayoutRebuilder.MarkLayoutForRebuild(rectTransform);
    }

    protected internal override void Awake() => UiObjects.RectOf(this);

    protected internal override void OnEnable()
    {
        UiState.Current.Layout.Groups.Add(this);
        _childSignature = ChildSignature();
        SetDirty();
    }

    protected internal override void OnDisable()
    {
        UiState.Current.Layout.Groups.Remove(this);
        SetDirty();
    }

    /// <summary>True (once) when children were added, removed, re-ordered, activated or deactivated since the last check.</summary>
    internal bool ChildrenChanged()
    {
        int signature = ChildSignature();
        if (signature == _childSignature)
            return false;
        _childSignature = signature;
        return true;
    }

    int ChildSignature()
    {
        var children = transform.Children;
        int hash = children.Count;
        for (int i = 0; i < children.Count; i++)
            hash = unchecked(hash * 31 + children[i].GetInstanceID() * 2 + (children[i].gameObject.activeSelf ? 1 : 0));
        return hash;
    }
}
