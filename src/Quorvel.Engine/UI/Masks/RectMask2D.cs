using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Clips every object below it to its own rectangle, less <see cref="padding"/>: drawing is cut at the edge,
/// graphics wholly outside are not drawn at all, and pointer casts outside the rectangle miss them.
/// </summary>
public sealed class RectMask2D : Behaviour, IClipRegion
{
    [Serialized] Vector4 _padding;
    [Serialized] Vector2 _softness;

    /// <summary>Insets from the rectangle's edges: left, bottom, right, top.</summary>
    public Vector4 padding
    {
        get => _padding;
        set => _padding = value;
    }

    /// <summary>Width of the faded edge in pixels. The draw surface clips with hard edges, so the fade is not drawn.</summary>
    public Vector2 softness
    {
        get => _softness;
        set => _softness = Vector2.Max(Vector2.Zero, value);
    }

    public RectTransform rectTransform => UiObjects.RectOf(this);

    /// <summary>The clipping rectangle in the mask's local space.</summary>
    public Rect rect
    {
        get
        {
            var r = rectTransform.rect;
            return Rect.MinMaxRect(r.xMin + _padding.X, r.yMin + _padding.Y, r.xMax - _padding.Z, r.yMax - _padding.W);
        }
    }

    /// <summary>The clipping rectangle on the screen (the bounds of its corners when rotated).</summary>
    public Rect canvasRect => UiObjects.ScreenBounds(transform, rect);

    protected internal override void Awake() => UiObjects.RectOf(this);

    bool IClipRegion.IsClipping => true;

    Rect IClipRegion.ScreenClipRect() => canvasRect;

    public bool ContainsScreenPoint(Vector2 screenPoint) => UiObjects.Contains(rectTransform, rect, screenPoint);
}
