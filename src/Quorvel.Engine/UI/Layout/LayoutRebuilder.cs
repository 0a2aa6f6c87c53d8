using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Layout rebuilds. Marking a rectangle queues the outermost layout group above it (or its own layout controller);
/// queued layouts are rebuilt before the next draw and pointer cast, and at the canvases' late tick.
/// </summary>
public static class LayoutRebuilder
{
    /// <summary>A layout pass is running now; marks made during it are dropped.</summary>
    public static bool isRebuildingLayout => UiState.Current.Layout.Rebuilding;

    /// <summary>Rebuilds the layout of the rectangle and everything laid out below it, now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        UiState.Current.Layout.Rebuild(layoutRoot);
    }

    /// <summary>Queues a rebuild for the layout the rectangle takes part in.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect)
    {
        if (rect is null || rect.IsDestroyed)
            return;
        var queue = UiState.Current.Layout;
        if (queue.Rebuilding)
            return;
        var root = rect;
        while (root.parent is RectTransform parent && Has<ILayoutGroup>(parent))
            root = parent;
        if (root == rect && !Has<ILayoutController>(rect))
            return;
        queue.Mark(root);
    }

    static bool Has<T>(RectTransform rect) where T : class => UiObjects.Find<T>(rect.gameObject) is not null;
}
