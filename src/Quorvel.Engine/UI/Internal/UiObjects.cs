using System.Numerics;

namespace Quorvel.Engine.UI.Internal;

/// <summary>Small look-ups on UI objects that avoid allocating (component lists are walked in place).</summary>
internal static class UiObjects
{
    /// <summary>The object's rectangle transform; a plain transform is replaced by one first.</summary>
    public static RectTransform RectOf(Component component)
    {
        var go = component.gameObject;
        if (go.transform is RectTransform rt)
            return rt;
        return go.AddComponent<RectTransform>();
    }

    public static bool IsLive(Component c) => !c.IsDestroyed && (c is not Behaviour b || b.isActiveAndEnabled);

    /// <summary>Every enabled raycast filter on the object accepts the point.</summary>
    public static bool FiltersAccept(GameObject go, Vector2 screenPoint)
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ICanvasRaycastFilter filter && IsLive(components[i]) && !filter.IsRaycastLocationValid(screenPoint))
                return false;
        }
        return true;
    }

    /// <summary>The first live component of type T on the object, without allocating.</summary>
    public static T? Find<T>(GameObject go) where T : class
    {
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is T t && IsLive(components[i]))
                return t;
        }
        return null;
    }

    /// <summary>A screen point in the transform's local plane (z = 0 of the screen).</summary>
    public static Vector2 ToLocal(Transform t, Vector2 screenPoint)
    {
        var m = t.localToWorldMatrix;
        // Unrotated UI (the common case) needs no matrix inverse: undo the scale and the offset.
        if (m.M12 == 0f && m.M13 == 0f && m.M21 == 0f && m.M23 == 0f && m.M31 == 0f && m.M32 == 0f && m.M11 != 0f && m.M22 != 0f)
            return new Vector2((screenPoint.X - m.M41) / m.M11, (screenPoint.Y - m.M42) / m.M22);
        var p = Vector3.Transform(new Vector3(screenPoint, 0f), t.worldToLocalMatrix);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>True when the screen point falls inside (edges included) a rectangle given in the transform's local space.</summary>
    public static bool Contains(RectTransform rt, Rect local, Vector2 screenPoint)
    {
        var p = ToLocal(rt, screenPoint);
        return p.X >= local.xMin && p.X <= local.xMax && p.Y >= local.yMin && p.Y <= local.yMax;
    }

    /// <summary>Axis-aligned screen bounds of a local rectangle under a transform.</summary>
    public static Rect ScreenBounds(Transform t, Rect local)
    {
        var m = t.localToWorldMatrix;
        var a = Vector2.Transform(local.min, m);
        var b = Vector2.Transform(new Vector2(local.xMin, local.yMax), m);
        var c = Vector2.Transform(local.max, m);
        var d = Vector2.Transform(new Vector2(local.xMax, local.yMin), m);
        float minX = MathF.Min(MathF.Min(a.X, b.X), MathF.Min(c.X, d.X));
        float minY = MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(c.Y, d.Y));
        float maxX = MathF.Max(MathF.Max(a.X, b.X), MathF.Max(c.X, d.X));
        float maxY = MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(c.Y, d.Y));
        return Rect.MinMaxRect(minX, minY, maxX, maxY);
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        float minX = MathF.Max(a.xMin, b.xMin), minY = MathF.Max(a.yMin, b.yMin);
        float maxX = MathF.Min(a.xMax, b.xMax), maxY = MathF.Min(a.yMax, b.yMax);
        return Rect.MinMaxRect(minX, minY, MathF.Max(minX, maxX), MathF.Max(minY, maxY));
    }
}
