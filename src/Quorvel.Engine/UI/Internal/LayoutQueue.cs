/*
 * Queues layout roots and rebuilds them in one batch, parents before nested roots. RebuildPending
 * first polls the registered groups for child changes, then swaps the two lists, sorts the batch
 * by depth and runs Rebuild on each root that is still alive and active. Rebuild walks the tree
 * twice per axis: Calculate visits children before their parent, Control visits the parent before
 * its children. The LayoutQueued flag on each root and the Rebuilding flag guard against double
 * queuing and re-entry.
 */
namespace Quorvel.Engine.UI.Internal;

/// <summary>
/// Layout roots waiting for a rebuild, and the rebuild itself: sizes are gathered bottom-up and set top-down, first for
/// widths, then for heights (a label's height depends on its width). Requests made while a rebuild runs come from the
/// rebuild's own changes and are dropped.
/// </summary>
internal sealed class LayoutQueue
{
    sealed class ByDepth : IComparer<RectTransform>
    {
        public static readonly ByDepth Instance = new();

        public int Compare(RectTransform? a, RectTransform? b) => Depth(a).CompareTo(Depth(b));

        /// <summary>
        /// Depth is the number of ancestors, so a null and a top-level transform both give 0. A
        /// parent always has a smaller depth than its descendants and sorts first.
        /// </summary>
        static int Depth(Transform? t)
        {
            int d = 0;
            for (var p = t?.parent; p is not null; p = p.parent)
                d++;
            return d;
        }
    }

    List<RectTransform> _pending = new();
    List<RectTransform> _batch = new();

    /// <summary>Enabled layout groups, polled for changes among their children (activation, order, new children).</summary>
    public readonly List<LayoutGroup> Groups = new();

    public bool Rebuilding { get; private set; }

    public bool HasPending => _pending.Count > 0;

    public void Mark(RectTransform root)
    {
        // The flag lives on the root, so a repeated request is rejected without searching the
        // list.
        if (root.LayoutQueued)
            return;
        root.LayoutQueued = true;
        _pending.Add(root);
    }

    public void RebuildPending()
    {
        if (Rebuilding)
            return;
        // Polling comes before the empty check so that changes found here can be handled in this
        // same call.
        for (int i = 0; i < Groups.Count; i++)
        {
            if (Groups[i].ChildrenChanged())
                LayoutRebuilder.MarkLayoutForRebuild(Groups[i].rectTransform);
        }
        if (_pending.Count == 0)
            return;
        (_pending, _batch) = (_batch, _pending);
        // The lists have just been swapped, so a root marked while the batch runs lands in the
        // other list and waits for the next call, leaving this loop's list unmodified.
        _batch.Sort(ByDepth.Instance);
        foreach (var root in _batch)
        {
            // Cleared before the rebuild and even for skipped roots; a flag left set would make
            // Mark ignore that root from then on.
            root.LayoutQueued = false;
            if (!root.IsDestroyed && root.gameObject.activeInHierarchy)
                Rebuild(root);
        }
        _batch.Clear();
    }

    public void Rebuild(RectTransform root)
    {
        // Only the outermost call resets the flag, so a nested Rebuild cannot end the outer one's
        // protection. The finally block matters because a flag stuck after an exception would make
        // RebuildPending return at once.
        bool outer = !Rebuilding;
        Rebuilding = true;
        try
        {
            Calculate(root, horizontal: true);
            Control(root, horizontal: true);
            Calculate(root, horizontal: false);
            Control(root, horizontal: false);
        }
        finally
        {
            if (outer)
                Rebuilding = false;
        }
    }

    static void Calculate(RectTransform rect, bool horizontal)
    {
        var go = rect.gameObject;
        if (!go.activeInHierarchy)
            return;
        bool hasElement = false, hasGroup = false;
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (!UiObjects.IsLive(components[i]))
                continue;
            hasElement |= components[i] is ILayoutElement;
            hasGroup |= components[i] is ILayoutGroup;
        }
        // Below an object without layout components nothing belongs to this root.
        if (!hasElement && !hasGroup)
            return;
        var children = rect.Children;
        // Children go first so that a group can add up sizes its children have already calculated.
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                Calculate(child, horizontal);
        }
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not ILayoutElement element || !UiObjects.IsLive(components[i]))
                continue;
            if (horizontal)
                element.CalculateLayoutInputHorizontal();
            else
                element.CalculateLayoutInputVertical();
        }
    }

    static void Control(RectTransform rect, bool horizontal)
    {
        var go = rect.gameObject;
        if (!go.activeInHierarchy)
            return;
        bool any = false;
        var components = go.Components;
        // Self controllers size the object before its groups place the children inside it.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is not ILayoutController controller || !UiObjects.IsLive(components[i]))
                    continue;
                // Pass 0 takes the self controllers, pass 1 the remaining controllers.
                if ((controller is ILayoutSelfController) != (pass == 0))
                    continue;
                any = true;
                if (horizontal)
                    controller.SetLayoutHorizontal();
                else
                    controller.SetLayoutVertical();
            }
        }
        // The descent ends at an object without a live controller, so controllers deeper down are
        // not reached from this root.
        if (!any)
            return;
        var children = rect.Children;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child)
                Control(child, horizontal);
        }
    }
}
