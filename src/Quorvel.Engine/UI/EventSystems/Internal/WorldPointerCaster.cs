using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.EventSystems.Internal;

/// <summary>Casts a screen point through every enabled physics raycaster, the camera drawn last (in front) first.</summary>
internal static class WorldPointerCaster
{
    public static void RaycastAll(Vector2 screenPoint, List<RaycastResult> results)
    {
        var raycasters = UiState.Current.PhysicsRaycasters;
        if (raycasters.Count == 0)
            return;
        SortFrontFirst(raycasters);
        for (int i = 0; i < raycasters.Count; i++)
            raycasters[i].Raycast(screenPoint, results);
    }

    // Insertion sort in place: a handful of cameras, usually already in order, stable for equal depths, no allocation.
    static void SortFrontFirst(List<PhysicsRaycaster> raycasters)
    {
        for (int i = 1; i < raycasters.Count; i++)
        {
            var item = raycasters[i];
            float depth = Depth(item);
            int j = i - 1;
            while (j >= 0 && Depth(raycasters[j]) < depth)
            {
                raycasters[j + 1] = raycasters[j];
                j--;
            }
            raycasters[j + 1] = item;
        }
    }

    static float Depth(PhysicsRaycaster raycaster) => raycaster.eventCamera?.depth ?? float.NegativeInfinity;
}
