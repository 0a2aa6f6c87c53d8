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

    /// <summary>What holds inside a group or clip scope.</summary>
    struct Scope
    {
        public float Alpha;
        public Rect Clip;
        public bool Clipped;
        public bool PassesCasts;
        public bool InsideClips;
        /// <summary>The innermost soft mask's rectangle and its fade width in screen pixels (zero: hard edges).</summary>
        public Rect SoftClip;
        public Vector2 Softness;
    }

    Entry[] _entries = new Entry[64];
    int _count;
    Scope[] _scopes = new Scope[16];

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
    public void Draw(IDrawSurface surface, UiState ui) => Run(surface, ui, default, null);

    /// <summary>
    /// Adds, back to front, every graphic that takes the pointer at the point: a raycast target, not under a group that
    /// stops casts, inside every mask scope and its own rectangle, and accepted by its own hit test.
    /// </summary>
    public void Cast(Vector2 screenPoint, List<Graphic> hits) => Run(null, null, screenPoint, hits);

    /// <summary>One pass over the entries: drawing when a surface is given, casting the point otherwise.</summary>
    void Run(IDrawSurface? surface, UiState? ui, Vector2 point, List<Graphic>? hits)
    {
        int depth = 0, order = 0;
        _scopes[0] = new Scope { Alpha = 1f, PassesCasts = true, InsideClips = true };
        for (int i = 0; i < _count; i++)
        {
            ref var e = ref _entries[i];
            var scope = _scopes[depth];
            switch (e.Step)
            {
                case Step.PushGroup:
                {
                    var g = (CanvasGroup)e.Target;
                    scope.Alpha = g.ignoreParentGroups ? g.alpha : scope.Alpha * g.alpha;
                    scope.PassesCasts = g.blocksRaycasts && (g.ignoreParentGroups || scope.PassesCasts);
                    Push(ref depth, scope);
                    break;
                }
                case Step.PushClip:
                {
                    var region = (IClipRegion)e.Target;
                    if (surface is not null)
                    {
                        var r = region.ScreenClipRect();
                        scope.Clip = scope.Clipped ? UiObjects.Intersect(scope.Clip, r) : r;
                        scope.Clipped = true;
                        if (region.ScreenSoftness() is { } soft && soft != Vector2.Zero)
                        {
                            scope.SoftClip = r;
                            scope.Softness = soft;
                        }
                        surface.PushClip(scope.Clip);
                    }
                    else
                    {
                        scope.InsideClips = scope.InsideClips && region.ContainsScreenPoint(point);
                    }
                    Push(ref depth, scope);
                    break;
                }
                case Step.PopClip:
                    depth--;
                    surface?.PopClip();
                    break;
                case Step.PopGroup:
                    depth--;
                    break;
                default:
                {
                    var graphic = (Graphic)e.Target;
                    graphic.depth = order++;
                    if (surface is not null)
                    {
                        if (!e.Hidden)
                            graphic.Draw(new CanvasDrawContext(surface, ui!, scope.Alpha, scope.Clip, scope.Clipped, scope.SoftClip, scope.Softness));
                    }
                    else if (scope.PassesCasts && scope.InsideClips && graphic.raycastTarget
                             && UiObjects.Contains(graphic.rectTransform, graphic.rectTransform.CachedRect, point) && graphic.Raycast(point))
                    {
                        hits!.Add(graphic);
                    }
                    break;
                }
            }
        }
    }

    void Push(ref int depth, Scope scope)
    {
        depth++;
        if (depth == _scopes.Length)
            Array.Resize(ref _scopes, depth * 2);
        _scopes[depth] = scope;
    }
}
