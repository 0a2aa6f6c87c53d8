using System.Numerics;

namespace Quorvel.Engine.UI.Internal;

/// <summary>
/// A canvas's content flattened in hierarchy order: graphics, and the group and clip scopes around them. It is rebuilt
/// by one walk of the tree before every draw and cast, which also brings every rectangle up to date top-down, so
/// any change to the hierarchy (activation, re-parenting, clones, sibling order) shows without bookkeeping.
/// </summary>
internal sealed class CanvasDrawList
{
    enum Step : byte { Graphic, PushGroup, PopGroup, PushClip, PopClip }

    struct Entry
    {
        public Step Step;
        public bool Hidden;
        public Component Target;
    }

    Entry[] _entries = new Entry[64];
    int _count;
    float[] _alpha = new float[16];
    Rect[] _clip = new Rect[16];
    bool[] _flag = new bool[16];
    bool[] _inside = new bool[16];

    public int Count => _count;

    public void Build(RectTransform root)
    {
        _count = 0;
        Walk(root, default, isRoot: true);
    }

    void Walk(Transform t, Rect parentRect, bool isRoot)
    {
        var go = t.gameObject;
        if (!isRoot && !go.activeSelf)
            return;
        Rect own = default;
        if (t is RectTransform rt)
        {
            if (!isRoot)
                rt.ValidateWith(parentRect, propagate: false);
            own = rt.CachedRect;
        }

        CanvasGroup? group = null;
        IClipRegion? clip = null;
        Graphic? graphic = null;
        bool hidden = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (!UiObjects.IsLive(c))
                continue;
            switch (c)
            {
                case CanvasGroup g when group is null:
                    group = g;
                    break;
                case Graphic gr when graphic is null:
                    graphic = gr;
                    break;
            }
            if (c is IClipRegion region && clip is null && region.IsClipping)
            {
                clip = region;
                if (c is Mask mask && !mask.showMaskGraphic)
                    hidden = true;
            }
        }

        if (group is not null)
            Add(Step.PushGroup, group);
        if (graphic is not null)
            Add(Step.Graphic, graphic, hidden);
        else
            hidden = false;
        if (clip is not null)
            Add(Step.PushClip, (Component)clip);

        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
            Walk(children[i], own, isRoot: false);

        if (clip is not null)
            Add(Step.PopClip, (Component)clip);
        if (group is not null)
            Add(Step.PopGroup, group);
    }

    void Add(Step step, Component target, bool hidden = false)
    {
        if (_count == _entries.Length)
            Array.Resize(ref _entries, _entries.Length * 2);
        _entries[_count++] = new Entry { Step = step, Target = target, Hidden = hidden };
    }

    /// <summary>Draws the graphics in order with their group alpha, pushing the surface's clip for every mask scope.</summary>
    public void Draw(IDrawSurface surface, UiState ui)
    {
        int depth = 0, order = 0;
        _alpha[0] = 1f;
        _flag[0] = false;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            switch (e.Step)
            {
                case Step.PushGroup:
                {
                    var g = (CanvasGroup)e.Target;
                    float a = g.ignoreParentGroups ? g.alpha : _alpha[depth] * g.alpha;
                    Push(ref depth);
                    _alpha[depth] = a;
                    _clip[depth] = _clip[depth - 1];
                    _flag[depth] = _flag[depth - 1];
                    break;
                }
                case Step.PushClip:
                {
                    var r = ((IClipRegion)e.Target).ScreenClipRect();
                    if (_flag[depth])
                        r = UiObjects.Intersect(_clip[depth], r);
                    Push(ref depth);
                    _alpha[depth] = _alpha[depth - 1];
                    _clip[depth] = r;
                    _flag[depth] = true;
                    surface.PushClip(r);
                    break;
                }
                case Step.PopClip:
                    depth--;
                    surface.PopClip();
                    break;
                case Step.PopGroup:
                    depth--;
                    break;
                default:
                {
                    var graphic = (Graphic)e.Target;
                    graphic.depth = order++;
                    if (!e.Hidden)
                        graphic.Draw(new CanvasDrawContext(surface, ui, _alpha[depth], _clip[depth], _flag[depth]));
                    break;
                }
            }
        }
    }

    /// <summary>
    /// Adds, back to front, every graphic that takes the pointer at the point: a raycast target, not under a group that
    /// stops casts, inside every mask scope, and accepted by its own hit test.
    /// </summary>
    public void Cast(Vector2 screenPoint, List<Graphic> hits)
    {
        int depth = 0, order = 0;
        _flag[0] = true;
        _inside[0] = true;
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            switch (e.Step)
            {
                case Step.PushGroup:
                {
                    var g = (CanvasGroup)e.Target;
                    bool passes = g.blocksRaycasts && (g.ignoreParentGroups || _flag[depth]);
                    Push(ref depth);
                    _flag[depth] = passes;
                    _inside[depth] = _inside[depth - 1];
                    break;
                }
                case Step.PushClip:
                {
                    bool inside = _inside[depth] && ((IClipRegion)e.Target).ContainsScreenPoint(screenPoint);
                    Push(ref depth);
                    _flag[depth] = _flag[depth - 1];
                    _inside[depth] = inside;
                    break;
                }
                case Step.PopClip:
                case Step.PopGroup:
                    depth--;
                    break;
                default:
                {
                    var graphic = (Graphic)e.Target;
                    graphic.depth = order++;
                    if (_flag[depth] && _inside[depth] && graphic.raycastTarget
                        && UiObjects.Contains(graphic.rectTransform, graphic.rectTransform.CachedRect, screenPoint) && graphic.Raycast(screenPoint))
                        hits.Add(graphic);
                    break;
                }
            }
        }
    }

    void Push(ref int depth)
    {
        depth++;
        if (depth == _alpha.Length)
        {
            Array.Resize(ref _alpha, depth * 2);
            Array.Resize(ref _clip, depth * 2);
            Array.Resize(ref _flag, depth * 2);
            Array.Resize(ref _inside, depth * 2);
        }
    }
}
