/*
 * Gathers the graphics under a screen point from the active root canvases of the current UiState.
 * RaycastAll sorts those canvases with FrontFirst, lets each one cast into a shared hit list, then
 * appends its hits in reverse to the caller's list.
 */
using System.Numerics;
using Quorvel.Engine.EventSystems;

namespace Quorvel.Engine.UI.Internal;

/// <summary>Casts a screen point into every root canvas, front to back: the top canvas first, and in each the last drawn first.</summary>
internal static class UiRaycaster
{
    sealed class FrontFirst : IComparer<Canvas>
    {
        public static readonly FrontFirst Instance = new();

        public int Compare(Canvas? a, Canvas? b)
        {
            // Comparing b with a puts higher orders first: 0 and 5 sort as 5, 0. Ties go to the
            // higher Sequence, since List.Sort alone doesn't keep equal items in order.
            int byOrder = b!.sortingOrder.CompareTo(a!.sortingOrder);
            return byOrder != 0 ? byOrder : b.Sequence.CompareTo(a.Sequence);
        }
    }

    [ThreadStatic] static List<Canvas>? _canvases;
    [ThreadStatic] static List<Graphic>? _hits;

    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        results.Clear();
        var canvases = _canvases ??= new List<Canvas>();
        var hits = _hits ??= new List<Graphic>();
        canvases.Clear();
        foreach (var canvas in UiState.Current.Canvases)
        {
            if (canvas.isActiveAndEnabled && canvas.isRootCanvas)
                canvases.Add(canvas);
        }
        canvases.Sort(FrontFirst.Instance);
        foreach (var canvas in canvases)
        {
            hits.Clear();
            canvas.Cast(screenPoint, hits);
            for (int i = hits.Count - 1; i >= 0; i--)
            {
                // The index is read before Add runs, so it equals the entry's own position in the
                // results, starting at 0.
                results.Add(new RaycastResult
                {
                    gameObject = hits[i].gameObject,
                    depth = hits[i].depth,
                    sortingOrder = canvas.sortingOrder,
                    index = results.Count,
                    screenPosition = screenPoint,
                });
            }
        }
        // Emptied so that the static lists don't keep canvases and graphics reachable between
        // casts.
        canvases.Clear();
        hits.Clear();
    }
}
