/*
 * Stores layout sizes set by hand, which the layout reads through ILayoutElement, and a flag that
 * makes a LayoutGroup pass over the object. Nothing is computed here: setters, enabling and
 * disabling queue a rebuild through SetDirty, which then reads the stored values.
 */
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>Overrides the layout sizes of its object (a negative value leaves a size to the other elements), or takes it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement, ILayoutIgnorer
{
    [Serialized] bool _ignoreLayout;
    /// <summary>
    /// The sizes start at -1, meaning no opinion, so a new element overrides nothing.
    /// </summary>
    [Serialized] float _minWidth = -1f;
    [Serialized] float _minHeight = -1f;
    [Serialized] float _preferredWidth = -1f;
    [Serialized] float _preferredHeight = -1f;
    [Serialized] float _flexibleWidth = -1f;
    [Serialized] float _flexibleHeight = -1f;
    /// <summary>
    /// One above the default 0 of LayoutGroup, so these sizes win over those of a group on the same
    /// object.
    /// </summary>
    [Serialized] int _layoutPriority = 1;

    public bool ignoreLayout
    {
        get => _ignoreLayout;
        set { _ignoreLayout = value; SetDirty(); }
    }

    public float minWidth
    {
        get => _minWidth;
        set { _minWidth = value; SetDirty(); }
    }

    public float minHeight
    {
        get => _minHeight;
        set { _minHeight = value; SetDirty(); }
    }

    public float preferredWidth
    {
        get => _preferredWidth;
        set { _preferredWidth = value; SetDirty(); }
    }

    public float preferredHeight
    {
        get => _preferredHeight;
        set { _preferredHeight = value; SetDirty(); }
    }

    public float flexibleWidth
    {
        get => _flexibleWidth;
        set { _flexibleWidth = value; SetDirty(); }
    }

    public float flexibleHeight
    {
        get => _flexibleHeight;
        set { _flexibleHeight = value; SetDirty(); }
    }

    public int layoutPriority
    {
        get => _layoutPriority;
        set { _layoutPriority = value; SetDirty(); }
    }

    public void CalculateLayoutInputHorizontal() { }

    public void CalculateLayoutInputVertical() { }

    protected internal override void OnEnable() => SetDirty();

    /// <summary>
    /// A disabled element no longer counts as live when a group looks for an ILayoutIgnorer, so a
    /// child it kept out can rejoin at the next rebuild.
    /// </summary>
    protected internal override void OnDisable() => SetDirty();

    void SetDirty()
    {
        if (HasOwner)
            LayoutRebuilder.MarkLayoutForRebuild(UiObjects.RectOf(this));
    }
}
