using System.Numerics;
using Quorvel.Engine.UI;

namespace Quorvel.Engine;

/// <summary>
/// A transform that places a rectangle inside its parent's rectangle. The anchors are fractions of the parent
/// rectangle; the anchored position is the offset of the pivot from the anchor reference point
/// (the anchors blended by the pivot); the size is the anchors' span plus <see cref="sizeDelta"/>.
/// The local position stays the single source of truth: <see cref="anchoredPosition"/> is derived from it, and when
/// the parent rectangle or the anchors change the local position follows so that the anchored position is kept.
/// </summary>
public class RectTransform : Transform
{
    public enum Axis { Horizontal = 0, Vertical = 1 }

    public enum Edge { Left = 0, Right = 1, Top = 2, Bottom = 3 }

    [Serialized] Vector2 _anchorMin = new(0.5f, 0.5f);
    [Serialized] Vector2 _anchorMax = new(0.5f, 0.5f);
    [Serialized] Vector2 _pivot = new(0.5f, 0.5f);
    [Serialized] Vector2 _sizeDelta = new(100f, 100f);

    /// <summary>The computed rectangle and what it was computed from; any difference in the inputs (also from data
    /// loaders writing the fields) recomputes it.</summary>
    struct Computed
    {
        public bool Valid;
        public Rect ParentRect;
        public Vector2 AnchorMin, AnchorMax, Pivot, SizeDelta;
        public Rect Rect;
        public Vector2 AnchorReference;
        // False when the local position was placed for the current parent already (a world-position-keeping
        // re-parent), so the next computation adopts the reference point instead of moving the object.
        public bool ReferenceApplied;
    }

    Computed _cache;

    internal bool LayoutQueued;

    protected internal RectTransform() { }

    public Vector2 anchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Refresh(); }
    }

    public Vector2 anchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Refresh(); }
    }

    public Vector2 pivot
    {
        get => _pivot;
        set { _pivot = value; Refresh(); }
    }

    public Vector2 sizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Refresh(); }
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's local units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Validate();
            var p = localPosition;
            return new Vector2(p.X, p.Y) - _cache.AnchorReference;
        }
        set
        {
            Validate();
            var p = localPosition;
            var target = _cache.AnchorReference + value;
            if (p.X != target.X || p.Y != target.Y)
                localPosition = new Vector3(target, p.Z);
        }
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var p = localPosition;
            if (p.Z != value.Z)
                localPosition = new Vector3(p.X, p.Y, value.Z);
        }
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - _sizeDelta * _pivot;
        set
        {
            var shift = value - offsetMin;
            var position = anchoredPosition;
            _sizeDelta -= shift;
            Refresh();
            anchoredPosition = position + shift * (Vector2.One - _pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var shift = value - offsetMax;
            var position = anchoredPosition;
            _sizeDelta += shift;
            Refresh();
            anchoredPosition = position + shift * _pivot;
        }
    }

    /// <summary>The rectangle in this transform's local space (the pivot is at the origin).</summary>
    public Rect rect
    {
        get
        {
            Validate();
            return _cache.Rect;
        }
    }

    /// <summary>The four corners in local space: bottom left, top left, top right, bottom right.</summary>
    public void GetLocalCorners(Vector3[] fourCorners) => GetLocalCorners(fourCorners.AsSpan());

    public void GetLocalCorners(Span<Vector3> fourCorners)
    {
        if (fourCorners.Length < 4)
            throw new ArgumentException("Four corners are needed.", nameof(fourCorners));
        var r = rect;
        fourCorners[0] = new Vector3(r.xMin, r.yMin, 0f);
        fourCorners[1] = new Vector3(r.xMin, r.yMax, 0f);
        fourCorners[2] = new Vector3(r.xMax, r.yMax, 0f);
        fourCorners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The four corners in world space (screen pixels under an overlay canvas), in local-corner order.</summary>
    public void GetWorldCorners(Vector3[] fourCorners) => GetWorldCorners(fourCorners.AsSpan());

    public void GetWorldCorners(Span<Vector3> fourCorners)
    {
        GetLocalCorners(fourCorners);
        var m = localToWorldMatrix;
        for (int i = 0; i < 4; i++)
            fourCorners[i] = Vector3.Transform(fourCorners[i], m);
    }

    /// <summary>Makes the size along an axis <paramref name="size"/> without touching the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        int i = (int)axis;
        var parentSize = ParentRect().size;
        var d = _sizeDelta;
        float span = i == 0 ? (parentSize.X * (_anchorMax.X - _anchorMin.X)) : (parentSize.Y * (_anchorMax.Y - _anchorMin.Y));
        if (i == 0) d.X = size - span;
        else d.Y = size - span;
        sizeDelta = d;
    }

    /// <summary>Anchors the rectangle to one parent edge, <paramref name="inset"/> away from it, <paramref name="size"/> long along that axis.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        bool vertical = edge is Edge.Top or Edge.Bottom;
        bool far = edge is Edge.Top or Edge.Right;
        float anchor = far ? 1f : 0f;
        var min = _anchorMin;
        var max = _anchorMax;
        var d = _sizeDelta;
        if (vertical)
        {
            min.Y = anchor;
            max.Y = anchor;
            d.Y = size;
        }
        else
        {
            min.X = anchor;
            max.X = anchor;
            d.X = size;
        }
        _anchorMin = min;
        _anchorMax = max;
        _sizeDelta = d;
        Refresh();
        float p = vertical ? _pivot.Y : _pivot.X;
        float offset = far ? -inset - size * (1f - p) : inset + size * p;
        var position = anchoredPosition;
        if (vertical) position.Y = offset;
        else position.X = offset;
        anchoredPosition = position;
    }

    /// <summary>Brings the cached rectangle and the children's placement up to date now.</summary>
    public void ForceUpdateRectTransforms() => Refresh();

    public override void SetParent(Transform? parent, bool worldPositionStays)
    {
        var position = anchoredPosition;
        base.SetParent(parent, worldPositionStays);
        if (worldPositionStays)
        {
            _cache.ReferenceApplied = false;
            Refresh();
        }
        else
        {
            Refresh();
            anchoredPosition = position;
        }
    }

    internal override void CopyPlacementFrom(Transform source)
    {
        base.CopyPlacementFrom(source);
        if (source is RectTransform r)
        {
            _anchorMin = r._anchorMin;
            _anchorMax = r._anchorMax;
            _pivot = r._pivot;
            _sizeDelta = r._sizeDelta;
            _cache = r._cache;
        }
        else
        {
            // Replacing a plain transform: the object stays where it is.
            _cache = default;
        }
    }

    // ---- the cached rectangle ----

    Rect ParentRect() => parent is RectTransform p ? p.rect : default;

    void Validate() => ValidateWith(ParentRect(), propagate: false);

    /// <summary>Recomputes this rectangle and pushes the result down to the children.</summary>
    void Refresh() => ValidateWith(ParentRect(), propagate: true);

    /// <summary>
    /// Recomputes the rectangle when the parent rectangle or the own inputs changed since the last computation.
    /// Returns true when the rectangle or the reference point changed. Children are brought up to date when asked,
    /// or always when this rectangle changed, so a resize reaches the whole subtree at once.
    /// </summary>
    internal bool ValidateWith(Rect parentRect, bool propagate)
    {
        ref var c = ref _cache;
        if (c.Valid && parentRect == c.ParentRect && _anchorMin == c.AnchorMin && _anchorMax == c.AnchorMax
            && _pivot == c.Pivot && _sizeDelta == c.SizeDelta)
        {
            if (propagate)
                ValidateChildren();
            return false;
        }

        var oldRect = c.Rect;
        var oldReference = c.AnchorReference;
        bool hadReference = c.Valid && c.ReferenceApplied;
        var parentSize = parentRect.size;
        var size = parentSize * (_anchorMax - _anchorMin) + _sizeDelta;
        c = new Computed
        {
            Valid = true,
            ParentRect = parentRect,
            AnchorMin = _anchorMin,
            AnchorMax = _anchorMax,
            Pivot = _pivot,
            SizeDelta = _sizeDelta,
            Rect = new Rect(-_pivot * size, size),
            AnchorReference = parentRect.min + parentSize * (_anchorMin + (_anchorMax - _anchorMin) * _pivot),
            ReferenceApplied = true,
        };

        if (hadReference && c.AnchorReference != oldReference)
        {
            var shift = c.AnchorReference - oldReference;
            var p = localPosition;
            localPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
        }

        if (oldRect.size != c.Rect.size)
            LayoutRebuilder.MarkLayoutForRebuild(this);
        ValidateChildren();
        return c.Rect != oldRect || c.AnchorReference != oldReference;
    }

    void ValidateChildren()
    {
        var children = Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                child.ValidateWith(_cache.Rect, propagate: false);
        }
    }

    /// <summary>The rectangle as last computed, for walks that validated it top-down already.</summary>
    internal Rect CachedRect => _cache.Rect;
}
