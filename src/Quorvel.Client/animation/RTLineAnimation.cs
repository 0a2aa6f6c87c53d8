/*
 * Redirects the position reads and writes of the base line tween to the anchored position, so its
 * axis locks and interpolation work in that space.
 */
using System.Numerics;
using Quorvel.Engine;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>A straight-line tween of a UI element's anchored position (x and y).</summary>
[ScriptVisible]
public class RTLineAnimation : LineAnimation
{
    [NonSerialized] RectTransform? _rect;

    /// <summary>
    /// Null on a plain transform; both overrides then fall back to the local position.
    /// </summary>
    RectTransform? Rect => _rect ??= transform as RectTransform;

    protected override Vector3 CurrentPosition()
        => Rect is { } rect ? new Vector3(rect.anchoredPosition, 0f) : base.CurrentPosition();

    protected override void SetPosition(Vector3 position)
    {
        if (Rect is { } rect)
            rect.anchoredPosition = new Vector2(position.X, position.Y);
        else
            base.SetPosition(position);
    }
}
