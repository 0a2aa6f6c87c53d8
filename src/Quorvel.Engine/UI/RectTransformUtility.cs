using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Placing UI over the world and the world under UI: screen points of world positions seen through a camera, and
/// screen points in a rectangle's local space. Without a camera the UI is a screen overlay, whose world space is
/// the screen in pixels.
/// </summary>
public static class RectTransformUtility
{
    /// <summary>The screen point (pixels from the bottom left) of a world position; through no camera, the position itself.</summary>
    public static Vector2 WorldToScreenPoint(Camera? cam, Vector3 worldPoint)
    {
        if (cam is null)
            return new Vector2(worldPoint.X, worldPoint.Y);
        var p = cam.WorldToScreenPoint(worldPoint);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>A screen point in the rectangle's local space (an overlay canvas; <paramref name="cam"/> is for
    /// canvases drawn by a camera, which this toolkit does not have, and must be none).</summary>
    public static bool ScreenPointToLocalPointInRectangle(RectTransform rect, Vector2 screenPoint, Camera? cam, out Vector2 localPoint)
    {
        localPoint = UiObjects.ToLocal(rect, screenPoint);
        return cam is null;
    }

    /// <summary>Places a UI element over a world position seen through a camera: its anchored position becomes
    /// that screen point in its parent's space. False (and the element left alone) when the point is behind the camera.</summary>
    public static bool PlaceOverWorldPoint(RectTransform element, Camera cam, Vector3 worldPoint)
    {
        var screen = cam.WorldToScreenPoint(worldPoint);
        if (screen.Z < 0f || element.parent is not RectTransform parent)
            return false;
        var local = UiObjects.ToLocal(parent, new Vector2(screen.X, screen.Y));
        // The anchored position counts from the anchors' reference point, not the parent's pivot.
        var r = parent.rect;
        var anchor = new Vector2(r.xMin + r.width * (element.anchorMin.X + element.anchorMax.X) / 2f,
                                 r.yMin + r.height * (element.anchorMin.Y + element.anchorMax.Y) / 2f);
        element.anchoredPosition = local - anchor;
        return true;
    }

    /// <summary>Whether a screen point falls inside the rectangle (edges included).</summary>
    public static bool RectangleContainsScreenPoint(RectTransform rect, Vector2 screenPoint, Camera? cam = null)
        => UiObjects.Contains(rect, rect.rect, screenPoint);
}
