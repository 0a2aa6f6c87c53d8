/*
 * Sizes a background once, in Start, from its Image sprite or else its RawImage texture, so a
 * picture assigned later does not resize it; with no picture or an empty one the rect stays as it
 * was.
 */
using System.Numerics;
using Quorvel.Client.Internal;
using Quorvel.Engine;
using Quorvel.Engine.UI;
using Quorvel.Lua;

namespace Quorvel.Client;

/// <summary>Makes a background image cover the whole UI area, keeping its aspect.</summary>
[ScriptVisible]
public class BGBestfit : Behaviour
{
    protected override void Start()
    {
        Vector2 source;
        if (GetComponent<Image>() is { sprite: { } sprite })
            source = new Vector2(sprite.rect.width, sprite.rect.height);
        else if (GetComponent<RawImage>() is { texture: { } texture })
            source = new Vector2(texture.width, texture.height);
        else
            return;
        if (source.X <= 0f || source.Y <= 0f || transform is not RectTransform rect)
            return;
        var parent = transform.parent;
        bool underNotch = parent is not null && (parent.GetComponent<NotchFit>() is not null || parent.parent?.GetComponent<NotchFit>() is not null);
        rect.offsetMax = new Vector2(0f, underNotch ? ScreenNotch.Height : 0f);
        rect.offsetMin = Vector2.Zero;
        var canvas = PhoneHelper.UICanvasSize;
        var reference = PhoneHelper.UIResolution;
        // The larger ratio covers both axes, and the divisor converts to reference units. Canvas
        // 2000x3000, reference 1000x2000, source 1000x1000: max(2, 3) / min(2, 1.5) = 2, giving
        // 2000x2000.
        float s = MathF.Max(canvas.X / source.X, canvas.Y / source.Y) / MathF.Min(canvas.X / reference.X, canvas.Y / reference.Y);
        rect.sizeDelta = source * s;
    }
}
