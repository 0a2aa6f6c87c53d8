using System.Numerics;

namespace Quorvel.Engine.UI;

/// <summary>
/// Something that a <see cref="RectMask2D"/> above it clips but that the canvas does not draw itself (a 3D model
/// in a scroll view): it registers with the mask and is handed the mask's rectangle before every draw.
/// </summary>
public interface IClippable
{
    GameObject gameObject { get; }

    RectTransform rectTransform { get; }

    /// <summary>Finds the nearest mask above again and registers with it.</summary>
    void RecalculateClipping();

    /// <summary>Whether the element lies wholly outside the clip rectangle (screen pixels).</summary>
    void Cull(Rect clipRect, bool validRect);

    /// <summary>The mask's clip rectangle in screen pixels; <paramref name="validRect"/> is false when there is none.</summary>
    void SetClipRect(Rect value, bool validRect);

    void SetClipSoftness(Vector2 clipSoftness);
}
