using System.Numerics;
using Quorvel.Engine.UI.Internal;

namespace Quorvel.Engine.UI;

/// <summary>
/// Clips the objects below it to the rectangle of the graphic on the same object. With <see cref="showMaskGraphic"/>
/// off the graphic itself is not drawn but still takes pointer casts.
/// </summary>
public sealed class Mask : Behaviour, IClipRegion
{
    [Serialized] bool _showMaskGraphic = true;

    public bool showMaskGraphic
    {
        get => _showMaskGraphic;
        set => _showMaskGraphic = value;
    }

    public RectTransform rectTransform => UiObjects.RectOf(this);

    public Graphic? graphic => UiObjects.Find<Graphic>(gameObject);

    /// <summary>True while there is a live graphic to take the shape from.</summary>
    public bool MaskEnabled() => isActiveAndEnabled && graphic is not null;

    protected internal override void Awake() => UiObjects.RectOf(this);

    bool IClipRegion.IsClipping => graphic is not null;

    Rect IClipRegion.ScreenClipRect() => UiObjects.ScreenBounds(transform, rectTransform.rect);

    bool IClipRegion.ContainsScreenPoint(Vector2 screenPoint) => UiObjects.Contains(rectTransform, rectTransform.rect, screenPoint);
}
